using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;
using Orvanta.Game.Ads;
using Orvanta.Game.World.Spawning;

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
        LevelManager.Instance?.GotoLevel(Runtime.Require().Scenes.ActiveName);
    }

    /// <summary>Retry inside the game scene: a fresh vehicle, lives and time scale restored.</summary>
    public void RestartGame()
    {
        AdManager.Existing?.HideBanner();
        GameTime.RequestedFrameRate = 300;
        var game = GameManager.Instance;
        if (game != null)
        {
            game.CurrentLives = game.TotalLives;
            game.GameManagerGameReStart();
        }
        skm?.orvantaLvlManagerStart();
        dsm?.objectPool();
    }

    /// <summary>
    /// Restart of a paused run inside the scene: time runs again, the live vehicle is removed
    /// without a death, and <see cref="RestartGame"/> brings a fresh one.
    /// </summary>
    public void RestartFromPause()
    {
        var game = GameManager.Instance;
        if (game != null && game.Status == GameStatus.Paused)
        {
            game.UnPause();
        }
        var level = LevelManager.Instance;
        if (level != null)
        {
            foreach (var character in level.CurrentPlayableCharacters)
            {
                if (character != null)
                {
                    Destroy(character.SceneObject);
                }
            }
            level.CurrentPlayableCharacters.Clear();
        }
        RestartGame();
    }

    public void Resume() => GameManager.Instance?.UnPause();

    public void ResetScore() => SingleHighScoreManager.ResetHighScore();

    public void Quit() => Runtime.Require().Application.Quit();
}
