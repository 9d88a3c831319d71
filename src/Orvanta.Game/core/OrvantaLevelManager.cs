using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Storage;
using Orvanta.Game.Ads;
using Orvanta.Game.Core.Events;
using Orvanta.Game.Online;

namespace Orvanta.Game.Core;

/// <summary>
/// The game scene's level manager: no countdown (the vehicle waits frozen for the first press),
/// a background per vehicle, a single life, and a restart inside the scene after a game over.
/// </summary>
public class OrvantaLevelManager : LevelManager
{
    public List<SceneObject> Backgrounds = [];

    protected override void OnFirstFrame()
    {
        StartSteps();
        SetFirstCharacterFrozen(true);
    }

    /// <summary>In-scene restart after a game over: a fresh vehicle that falls until the first press.</summary>
    public void orvantaLvlManagerStart()
    {
        StartSteps();
        SetFirstCharacterFrozen(false);
    }

    private void StartSteps()
    {
        var vehicle = LocalPrefs.GetInt(OwnedVehicleKey, 0);
        RandomizeBackgroundChange(vehicle);
        Speed = InitialSpeed;
        DistanceTraveled = 0f;
        DistancetoInt = 0;
        GUIManager.Existing?.FaderOn(false, IntroFadeDuration);
        InstantiateCharacters(vehicle);
        ManageControlScheme();
        var game = GameManager.Instance;
        _savedPoints = game?.Points ?? 0f;
        game?.SetStatus(GameStatus.BeforeGameStart);
        game?.SetPointsPerSecond(PointsPerSecond);
        game?.SetLives(1);
    }

    public override void LevelStart()
    {
        base.LevelStart();
        SetFirstCharacterFrozen(false);
    }

    public override void InstantiateCharacters(int index) => base.InstantiateCharacters(index);

    public override void ResetLevel() => base.ResetLevel();

    public override void ManageControlScheme() => base.ManageControlScheme();

    protected override void OnFrame() => base.OnFrame();

    protected override void AllCharactersAreDead()
    {
        var game = GameManager.Instance;
        if (game != null && game.Status is GameStatus.GameOver or GameStatus.LifeLost)
        {
            return;
        }
        SpawnLifeLostExplosion();
        DataManager.Existing?.SaveGamesPlayed();
        StartRoutine(ShowGameOverScreen(0.9f));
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
