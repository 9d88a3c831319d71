namespace Orvanta.Game.World.Showroom;

/// <summary>The kind of game the menu handler prepares.</summary>
public enum GameType
{
    freeRoamMode = 0,
    highwayMode = 1,
    arenaMode = 2,
}
