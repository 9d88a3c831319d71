using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;
using Orvanta.Game.Ads;
using Orvanta.Game.World.Spawning;
using EngineWorld = Orvanta.Engine.Hosting.World;

namespace Orvanta.Game.Core.Flow;

/// <summary>Button handlers that move between levels and restart, resume or quit.</summary>
public class LevelSelector : Behaviour
{
    public string LevelName = string.Empty;
    public OrvantaLevelManager? skm;
    public DistanceSpawner? dsm;

    public void GoToLevel() => LevelManager.Instance?.GotoLevel(LevelName);

    public void RestartLevel()
    {
        AdManager.Existing?.HideBanner();
        LevelManager.Instance?.GotoLevel(EngineWorld.Require().Scenes.ActiveName);
    }

    /// <summary>Retry inside the game scene: a fresh vehicle, lives and time scale restored.</summary>
    public void RestartGame()
    {
        AdManager.Existing?.HideBanner();
        Clock.TargetFrameRate = 300;
        var game = GameManager.Instance;
        if (game != null)
        {
            game.CurrentLives = game.TotalLives;
            game.GameManagerGameReStart();
        }
        skm?.orvantaLvlManagerStart();
        dsm?.objectPool();
    }

    public void Resume() => GameManager.Instance?.UnPause();

    public void ResetScore() => SingleHighScoreManager.ResetHighScore();

    public void Quit() => EngineWorld.Require().Application.Quit();
}
