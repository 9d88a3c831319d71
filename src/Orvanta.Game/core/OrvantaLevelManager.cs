using System.Runtime.CompilerServices;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Storage;
using Orvanta.Engine.Timing;
using Orvanta.Game.Ads;
using Orvanta.Game.Core.Events;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Online;

namespace Orvanta.Game.Core;

/// <summary>
/// The game scene's level manager: no countdown (the vehicle waits frozen for the first press),
/// a background per vehicle, a single life, and a restart inside the scene after a game over.
/// </summary>
public class OrvantaLevelManager : LevelManager
{
    /// <summary>Seconds between the death and the game-over screen.</summary>
    public const float GameOverDelay = 0.9f;

    public List<SceneObject> Backgrounds = [];

    // The crashed run whose results wait for the game-over screen, and the routine that shows them.
    private (int Distance, float Points)? _awaitingResults;
    private Routine? _gameOverRoutine;

    // The vehicle number the scene was last set up for.
    private int _setUpVehicle = -1;

    /// <summary>The control scheme of each vehicle number; a number without one keeps <see cref="LevelManager.ControlScheme"/>.</summary>
    public List<Controls> VehicleControls = [];

    protected override void OnFirstFrame()
    {
        StartSteps();
        SetFirstCharacterFrozen(true);
    }

    /// <summary>In-scene restart after a game over: a fresh vehicle that falls until the first press.</summary>
    // Once a run (the retry and the run start): optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void orvantaLvlManagerStart()
    {
        AbandonPendingGameOver();
        StartSteps();
        SetFirstCharacterFrozen(false);
    }

    /// <summary>
    /// Whether the home panel can come back inside this scene: it was set up for the vehicle that
    /// is chosen now. Another vehicle needs its own world, pools and background, so a load.
    /// </summary>
    public bool CanReturnHomeInScene => _setUpVehicle >= 0 && _setUpVehicle == LocalPrefs.GetInt(OwnedVehicleKey, 0);

    /// <summary>
    /// Back to the state a fresh load of the scene starts in: the run left behind is ended without
    /// a death (its pending results stored once), and a new vehicle waits frozen at the start.
    /// </summary>
    public void ResetForHome()
    {
        AbandonPendingGameOver();
        foreach (var character in CurrentPlayableCharacters)
        {
            if (character != null)
            {
                Destroy(character.SceneObject);
            }
        }
        CurrentPlayableCharacters.Clear();
        _gameStartPause = false;
        StartSteps();
        SetFirstCharacterFrozen(true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StartSteps()
    {
        var vehicle = LocalPrefs.GetInt(OwnedVehicleKey, 0);
        _setUpVehicle = vehicle;
        RandomizeBackgroundChange(vehicle);
        // A speed bonus of the last run must not hand its saved speed to the next one when it runs out.
        _temporarySpeedFactorActive = false;
        Speed = InitialSpeed;
        DistanceTraveled = 0f;
        DistancetoInt = 0;
        GUIManager.Existing?.FaderOn(false, IntroFadeDuration);
        InstantiateCharacters(vehicle);
        if (vehicle >= 0 && vehicle < VehicleControls.Count)
        {
            ControlScheme = VehicleControls[vehicle];
        }
        ManageControlScheme();
        var game = GameManager.Instance;
        _savedPoints = game?.Points ?? 0f;
        game?.SetStatus(GameStatus.BeforeGameStart);
        game?.SetPointsPerSecond(PointsPerSecond);
        game?.SetLives(1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void LevelStart()
    {
        base.LevelStart();
        SetFirstCharacterFrozen(false);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void InstantiateCharacters(int index) => base.InstantiateCharacters(index);

    public override void ResetLevel() => base.ResetLevel();

    public override void ManageControlScheme() => base.ManageControlScheme();

    protected override void OnFrame() => base.OnFrame();

    // Once a run (the crash): optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void AllCharactersAreDead()
    {
        var game = GameManager.Instance;
        if (game != null && game.Status is GameStatus.GameOver or GameStatus.LifeLost)
        {
            return;
        }
        SpawnLifeLostExplosion();
        if (WatchingReplay)
        {
            // A watched run ends where it ended, with nothing counted, kept or shown as a result.
            game?.SetStatus(GameStatus.GameOver);
            _gameStartPause = false;
            return;
        }
        DataManager.Existing?.SaveGamesPlayed();
        _awaitingResults = (DistancetoInt, game?.Points ?? 0f);
        _gameOverRoutine = StartRoutine(ShowCrashedRunResults());
        game?.SetStatus(GameStatus.GameOver);
        ZBEventManager.TriggerEvent(new ZBGameEvent("GameOver"));
        EngineConsole.Info("GameOver");
        var level = Instance;
        if (level != null)
        {
            level._gameStartPause = false;
        }
        var ads = AdManager.Existing;
        ads?.ShowInterstitial();
        ads?.ShowBanner();
    }

    private IEnumerator<Wait> ShowCrashedRunResults()
    {
        yield return Wait.ForSeconds(GameOverDelay);
        _awaitingResults = null;
        _gameOverRoutine = null;
        GUIManager.Existing?.SetGameOverScreen(true);
    }

    /// <summary>
    /// A restart, a scene load or quitting while the crashed run's results wait to show abandons
    /// that run: its game-over screen must not come up over what follows, and its results are
    /// stored now, exactly once.
    /// </summary>
    public void AbandonPendingGameOver()
    {
        if (_awaitingResults is not { } run)
        {
            return;
        }
        _awaitingResults = null;
        StopRoutine(_gameOverRoutine);
        _gameOverRoutine = null;
        OrvantaGUIManager.StoreRunResults(run.Distance, run.Points);
        DataManager.Existing?.Save();
    }

    public override void GotoLevel(string? levelName)
    {
        AbandonPendingGameOver();
        base.GotoLevel(levelName);
    }

    protected override void OnQuit() => AbandonPendingGameOver();

    public void RandomizeBackground()
    {
        if (Backgrounds.Count == 0)
        {
            return;
        }
        RandomizeBackgroundChange(Runtime.Require().Random.Range(0, Backgrounds.Count));
    }

    public void RandomizeBackgroundChange(int index)
    {
        if (Backgrounds.Count == 0)
        {
            return;
        }
        foreach (var background in Backgrounds)
        {
            background.SetActive(false);
        }
        if (index >= 0 && index < Backgrounds.Count)
        {
            Backgrounds[index].SetActive(true);
        }
    }

    private void SetFirstCharacterFrozen(bool frozen)
    {
        if (CurrentPlayableCharacters.Count == 0)
        {
            return;
        }
        var body = CurrentPlayableCharacters[0].GetComponent<Body2D>();
        if (body != null)
        {
            body.IsKinematic = frozen;
        }
    }
}
