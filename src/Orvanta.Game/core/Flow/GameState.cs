namespace Orvanta.Game.Core.Flow;

/// <summary>Which panel of the game scene is shown.</summary>
public enum GameState
{
    Home = 0,
    Settings = 1,
    InGame = 2,
    GameOver = 3,
    Pause = 4,
}
