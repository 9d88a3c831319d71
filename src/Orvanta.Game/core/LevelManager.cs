/*
 * Carries a run from the first frame through countdown, flight and crash to the next try or
 * another scene. OnFirstFrame places the owned vehicle and ends in PrepareStart, which reaches
 * LevelStart at once or after a countdown. OnFrame meanwhile advances distance, Speed and the
 * temporary speed factor. KillCharacter takes a vehicle off the live list; once that list is empty
 * a life is lost, and with no lives left the game is over. The crashed vehicle is kept with its
 * template, so that InstantiateCharacters can use it again when ResetLevel starts the next try.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Storage;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core.Events;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Online;
using Orvanta.Game.World.Characters;
using Orvanta.Game.World.Pools;

namespace Orvanta.Game.Core;

/// <summary>
/// Runs the level: creates the vehicle, raises the world speed, measures the distance flown,
/// decides when something has left the play area, and ends the run when no character is left.
/// </summary>
public class LevelManager : Singleton<LevelManager>
{
    public const string OwnedVehicleKey = "OwnedVehicle";

    public float Speed;
    public float DistanceTraveled;
    public int DistancetoInt;
    /// <summary>
    /// True while the run is live, despite the name: OnFrame adds distance and play time only then,
    /// and SteeringKeys ignores its actions while it is false. This class only reads it.
    /// </summary>
    public bool _gameStartPause;

    /// <summary>True while a recorded run is watched in this scene: it flies as flown but credits nothing.</summary>
    public bool WatchingReplay;

    /// <summary>True while the level of the running scene shows a watched replay.</summary>
    public static bool IsWatchingReplay => Existing is { WatchingReplay: true };
    public SceneObject? StartingPosition;
    public List<SceneObject> PlayableCharacters = [];
    public List<PlayableCharacter> CurrentPlayableCharacters = [];
    public float DistanceBetweenCharacters = 1f;
    public float RunningTime;
    public float PointsPerSecond = 20f;
    public string InstructionsText = string.Empty;
    public Bounds RecycleBounds;
    public Bounds DeathBounds;
    public float InitialSpeed = 10f;
    public float MaximumSpeed = 50f;
    public float SpeedAcceleration = 1f;
    public float IntroFadeDuration = 1f;
    public float OutroFadeDuration = 1f;
    public int StartCountdown;
    public string? StartText;
    public Controls ControlScheme = Controls.SingleButton;
    public SceneObject? LifeLostExplosion;

    /// <summary>
    /// The points as OnFrame last read them; AllCharactersAreDead writes them back when the last
    /// vehicle is gone.
    /// </summary>
    protected float _savedPoints;
    protected Bounds _tmpRecycleBounds;
    protected bool _temporarySpeedFactorActive;
    protected float _temporarySpeedFactor;
    protected float _temporarySpeedFactorRemainingTime;
    /// <summary>
    /// Speed from before the temporary factor, valid only while the factor is active. Overlapping
    /// factors share this one base.
    /// </summary>
    protected float _temporarySavedSpeed;

    // The vehicles flying now and those that crashed, with the template each was made from: a
    // crashed one is renewed for the next run instead of made again.
    private readonly List<(PlayableCharacter Character, SceneObject Template)> _flying = [];
    private readonly SpareCopies _crashed = new();

    protected override void OnFirstFrame()
    {
        Speed = InitialSpeed;
        DistanceTraveled = 0f;
        InstantiateCharacters(LocalPrefs.GetInt(OwnedVehicleKey, 0));
        ManageControlScheme();
        var game = GameManager.Instance;
        _savedPoints = game?.Points ?? 0f;
        // Has to come before PrepareStart: with no countdown that call sets GameInProgress at
        // once, and setting this status afterwards would undo it.
        game?.SetStatus(GameStatus.BeforeGameStart);
        game?.SetPointsPerSecond(PointsPerSecond);
        var gui = GUIManager.Existing;
        if (gui != null)
        {
            gui.SetLevelName(Runtime.Require().Scenes.ActiveName);
            gui.FaderOn(false, IntroFadeDuration);
        }
        PrepareStart();
    }

    public virtual void PrepareStart()
    {
        if (StartCountdown <= 0)
        {
            LevelStart();
            return;
        }
        GameManager.Instance?.SetStatus(GameStatus.BeforeGameStart);
        StartRoutine(PrepareStartCountdown());
    }

    /// <summary>
    /// With StartCountdown at 3 the label shows 3, 2 and 1 for a second each, then StartText for
    /// one more, so LevelStart comes after about four seconds. The interface is looked up afresh at
    /// each step, and the count runs on without it.
    /// </summary>
    public virtual IEnumerator<Wait> PrepareStartCountdown()
    {
        var countdown = StartCountdown;
        GUIManager.Existing?.SetCountdownActive(true);
        while (countdown > 0)
        {
            var gui = GUIManager.Existing;
            if (gui != null && gui.HasCountdownText)
            {
                gui.SetCountdownText(countdown.ToString(CultureInfo.InvariantCulture));
            }
            countdown--;
            yield return Wait.ForSeconds(1f);
        }
        if (StartText != string.Empty)
        {
            GUIManager.Existing?.SetCountdownText(StartText ?? string.Empty);
            yield return Wait.ForSeconds(1f);
        }
        GUIManager.Existing?.SetCountdownActive(false);
        LevelStart();
    }

    // Once a run (the retry and the run start): optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public virtual void LevelStart()
    {
        var game = GameManager.Instance;
        game?.SetStatus(GameStatus.GameInProgress);
        game?.AutoIncrementScore(true);
        ZBEventManager.TriggerEvent(new ZBGameEvent("GameStart"));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public virtual void InstantiateCharacters(int index)
    {
        // A new list rather than a cleared one. KillCharacterCo fetches the list again after its
        // wait, so it counts the vehicles placed here and not those of the try before.
        CurrentPlayableCharacters = [];
        _flying.RemoveAll(static f => f.Character.IsDestroyed);
        if (PlayableCharacters.Count == 0)
        {
            return;
        }
        // An index outside the list falls back to the nearest end: with three templates, 7 picks
        // the last and -1 the first. The empty list has to be ruled out first, since Clamp throws
        // when its maximum is below its minimum.
        var template = PlayableCharacters[Math.Clamp(index, 0, PlayableCharacters.Count - 1)];
        var start = StartingPosition != null ? StartingPosition.Transform.Position : Vector3.Zero;
        var position = new Vector3(start.X + (DistanceBetweenCharacters * index), start.Y, start.Z);
        var copy = _crashed.Take(template, position);
        var character = copy.GetComponent<PlayableCharacter>();
        if (character != null)
        {
            character.SetInitialPosition(copy.Transform.Position);
            CurrentPlayableCharacters.Add(character);
            // The template is remembered beside the character because KeepCrashed has to hand both
            // to the spare store.
            _flying.Add((character, template));
        }
        ZBEventManager.TriggerEvent(new ZBGameEvent("PlayableCharactersInstantiated"));
    }


    /// <summary>Keeps a vehicle that has crashed (and so switched itself off) for the next run.</summary>
    private void KeepCrashed(PlayableCharacter character)
    {
        for (var i = 0; i < _flying.Count; i++)
        {
            if (ReferenceEquals(_flying[i].Character, character))
            {
                // A destroyed object cannot be flown again, so it is not kept, but its entry still
                // leaves the list below.
                if (!character.SceneObject.IsDestroyed)
                {
                    _crashed.Keep(character.SceneObject, _flying[i].Template);
                }
                // Removing inside the loop is sound only because the method returns straight away;
                // going on would skip the entry that moves into this slot.
                _flying.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>
    /// Renews the vehicle and runs the start sequence again without loading the scene. Speed and
    /// distance carry over, as only ResetRunMotion clears them.
    /// </summary>
    public virtual void ResetLevel()
    {
        InstantiateCharacters(LocalPrefs.GetInt(OwnedVehicleKey, 0));
        PrepareStart();
    }

    public virtual void ManageControlScheme()
    {
        var path = ControlScheme switch
        {
            Controls.LeftRight => "Canvas/LeftRight",
            Controls.Swipe => "Canvas/SwipeZone",
            _ => "Canvas/MainActionButton",
        };
        var gui = GUIManager.Existing;
        // Only switches the chosen control on; the other two are left as they were. Without an
        // interface, or with no child at that path, nothing happens.
        gui?.SceneObject.FindChild(path)?.SetActive(true);
    }

    protected override void OnFrame()
    {
        var game = GameManager.Instance;
        _savedPoints = game?.Points ?? _savedPoints;
        var deltaTime = GameTime.DeltaTime;
        if (_gameStartPause)
        {
            // Speed times the frame's own time, as the scenery moves: a fixed amount per frame
            // would make the same flight longer on a faster screen, and the boards unfair.
            DistanceTraveled += Speed * deltaTime;
            // The cast drops the fraction, so 12.9 gives 12.
            DistancetoInt = (int)DistanceTraveled;
            var data = DataManager.Existing;
            if (data != null && !WatchingReplay)
            {
                data.secondsPlayedPerSession += deltaTime;
                data.secondsPlayedPerRun += deltaTime;
            }
        }
        // Runs whether or not the run is live. Speed gained here while a temporary factor is
        // active is lost when the factor ends, because the saved speed is put back.
        if (Speed < MaximumSpeed)
        {
            Speed += SpeedAcceleration * deltaTime;
        }
        HandleSpeedFactor();
        RunningTime += deltaTime;
    }

    /// <summary>
    /// A run begins from a standstill count: the starting speed, no distance, no speed bonus left
    /// from before. Without this the speed would keep what it gained while the home panel waited.
    /// </summary>
    public void ResetRunMotion()
    {
        Speed = InitialSpeed;
        DistanceTraveled = 0f;
        DistancetoInt = 0;
        // Left set, the flag would let HandleSpeedFactor later overwrite the fresh starting speed
        // with one saved in the run before.
        _temporarySpeedFactorActive = false;
        _temporarySpeedFactorRemainingTime = 0f;
    }

    /// <summary>
    /// During a temporary factor a speed set here, or added by AddSpeed, lasts only until
    /// HandleSpeedFactor restores the saved one.
    /// </summary>
    public virtual void SetSpeed(float newSpeed) => Speed = newSpeed;

    public virtual void AddSpeed(float speedAdded) => Speed += speedAdded;

    public virtual void TemporarilyMultiplySpeed(float factor, float duration)
    {
        _temporarySpeedFactor = factor;
        _temporarySpeedFactorRemainingTime = duration;
        // Saves the speed only for the first of several overlapping calls, so factors replace each
        // other instead of stacking. From 20, a factor of 2 gives 40, and a factor of 3 before
        // that ends gives 60, not 120. The new duration likewise replaces what was left of the
        // old.
        if (!_temporarySpeedFactorActive)
        {
            _temporarySavedSpeed = Speed;
        }
        Speed = _temporarySavedSpeed * _temporarySpeedFactor;
        _temporarySpeedFactorActive = true;
    }

    /// <summary>True while a temporary speed multiplier is in force.</summary>
    public bool SpeedFactorActive => _temporarySpeedFactorActive;

    /// <summary>Seconds the temporary speed multiplier still lasts (0 when none is in force).</summary>
    public float SpeedFactorTimeLeft => _temporarySpeedFactorActive ? MathF.Max(0f, _temporarySpeedFactorRemainingTime) : 0f;

    /// <summary>The speed the level goes back to once the temporary multiplier ends.</summary>
    public float SpeedAfterFactor => _temporarySpeedFactorActive ? _temporarySavedSpeed : Speed;

    protected virtual void HandleSpeedFactor()
    {
        if (!_temporarySpeedFactorActive)
        {
            return;
        }
        // Tested before the time is reduced, so the speed returns on the frame after the time runs
        // out. With 0.02 seconds left and frames of 0.016, two frames bring it to -0.012 and the
        // third restores the speed.
        if (_temporarySpeedFactorRemainingTime <= 0f)
        {
            _temporarySpeedFactorActive = false;
            Speed = _temporarySavedSpeed;
            return;
        }
        _temporarySpeedFactorRemainingTime -= GameTime.DeltaTime;
    }

    public virtual bool CheckRecycleCondition(Bounds objectBounds, float destroyDistance)
    {
        _tmpRecycleBounds = RecycleBounds;
        _tmpRecycleBounds.Expand(destroyDistance);
        // True once the object no longer touches the recycle area, widened by destroyDistance; a
        // larger distance therefore keeps objects in play longer.
        return !objectBounds.Intersects(_tmpRecycleBounds);
    }

    public virtual bool CheckDeathCondition(Bounds bounds) => !bounds.Intersects(DeathBounds);

    public virtual void GotoLevel(string? levelName)
    {
        GUIManager.Existing?.FaderOn(true, OutroFadeDuration);
        StartRoutine(GotoLevelCo(levelName));
    }

    protected virtual IEnumerator<Wait> GotoLevelCo(string? levelName)
    {
        // With the time scale at 0 the wait for the fade is skipped and the scene loads directly.
        // The pause is lifted before the load either way.
        if (GameTime.TimeScale > 0f)
        {
            yield return Wait.ForSeconds(OutroFadeDuration);
        }
        GameManager.Instance?.UnPause();
        LoadingSceneManager.LoadScene(string.IsNullOrEmpty(levelName) ? "StartScreen" : levelName);
    }

    public virtual void GameOverAction()
    {
        GameManager.Instance?.UnPause();
        GotoLevel(Runtime.Require().Scenes.ActiveName);
    }

    public virtual void LifeLostAction() => ResetLevel();

    public virtual void KillCharacter(PlayableCharacter character) => StartRoutine(KillCharacterCo(character));

    protected virtual IEnumerator<Wait> KillCharacterCo(PlayableCharacter character)
    {
        var current = Instance?.CurrentPlayableCharacters ?? CurrentPlayableCharacters;
        // Removed before the wait, so that the count taken after it no longer includes this
        // character.
        current.Remove(character);
        character.Die();
        // Follows Die, which switches the vehicle off; only then is it put among the spares.
        KeepCrashed(character);
        yield return Wait.ForSeconds(0f);
        if ((Instance?.CurrentPlayableCharacters ?? CurrentPlayableCharacters).Count == 0)
        {
            AllCharactersAreDead();
        }
    }

    protected virtual void AllCharactersAreDead()
    {
        SpawnLifeLostExplosion();
        var game = GameManager.Instance;
        game?.SetStatus(GameStatus.LifeLost);
        ZBEventManager.TriggerEvent(new ZBGameEvent("LifeLost"));
        // Goes back to the points OnFrame last saw, dropping whatever was added since.
        game?.SetPoints(_savedPoints);
        game?.LoseLives(1);
        // With lives left the level stops here, and LifeLostAction begins the next try. Without a
        // game manager there are no lives to count, so the game-over branch runs.
        if (game != null && game.CurrentLives > 0)
        {
            return;
        }
        StartRoutine(ShowGameOverScreen(0f));
        game?.SetStatus(GameStatus.GameOver);
        ZBEventManager.TriggerEvent(new ZBGameEvent("GameOver"));
    }

    protected void SpawnLifeLostExplosion()
    {
        if (LifeLostExplosion == null)
        {
            return;
        }
        var camera = Camera.Main;
        var at = camera != null ? camera.Transform.Position : Vector3.Zero;
        // Placed at the camera's X and Y but at depth 0, not at the camera's own depth; with no
        // main camera it appears at the origin.
        SceneObject.Copy(LifeLostExplosion, new Vector3(at.X, at.Y, 0f));
    }

    protected static IEnumerator<Wait> ShowGameOverScreen(float delay)
    {
        yield return Wait.ForSeconds(delay);
        GUIManager.Existing?.SetGameOverScreen(true);
    }
}
