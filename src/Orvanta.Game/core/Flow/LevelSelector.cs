using System.Numerics;
using System.Runtime.CompilerServices;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Timing;
using Orvanta.Game.Ads;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.World.Cameras;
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

    /// <summary>
    /// HOME from the pause or game-over panel. The scene is kept when it is set up for the chosen
    /// vehicle: the home panel then comes back at once instead of after a trip through the loading
    /// screen. A changed vehicle reloads the scene.
    /// </summary>
    public void ReturnHome()
    {
        if (skm == null || !skm.CanReturnHomeInScene)
        {
            RestartLevel();
            return;
        }
        AdManager.Existing?.HideBanner();
        var game = GameManager.Instance;
        if (game != null)
        {
            if (game.Status == GameStatus.Paused)
            {
                game.UnPause();
            }
            game.AutoIncrementScore(false);
            game.GameManagerGameReStart();
            // The run's coins are banked (or about to be, by the level); the next run starts from none.
            game.SetPoints(0f);
        }
        RecycleSpawnedPieces();
        skm.ResetForHome();
        dsm?.objectPool();
        Runtime.Require().Scenes.FindFirst<CaveEntrance>()?.Place();
        var camera = Camera.Main?.GetComponent<CameraBehavior>();
        if (camera != null)
        {
            camera.Shake(Vector3.Zero);
            camera.ResetCamera();
        }
        (GUIManager.Existing as OrvantaGUIManager)?.ShowHome();
        GetComponent<LevelLog>()?.ReportVisit();
    }

    /// <summary>Every piece the spawners placed goes back to its pool, as the home panel of a fresh scene has none.</summary>
    private static void RecycleSpawnedPieces()
    {
        var pieces = new List<OutOfBoundsRecycle>();
        Runtime.Require().Scenes.FindAll(pieces);
        foreach (var piece in pieces)
        {
            piece.Recycle();
        }
    }

    /// <summary>Retry inside the game scene: a fresh vehicle, lives and time scale restored.</summary>
    // Once a run: optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
