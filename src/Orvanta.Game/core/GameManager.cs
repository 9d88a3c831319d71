using Orvanta.Engine.Timing;
using Orvanta.Game.Core.Events;

namespace Orvanta.Game.Core;

/// <summary>The state of the current run: status, points, lives, time scale and pause.</summary>
public class GameManager : Singleton<GameManager>
{
    public int TotalLives = 3;
    public int CurrentLives;
    public float Points;
    public float TimeScale = 1f;

    protected float _savedTimeScale;
    protected float _pointsPerSecond;
    protected GameStatus _statusBeforePause;
    protected Routine? _autoIncrementRoutine;

    public GameStatus Status { get; protected set; } = GameStatus.BeforeGameStart;

    protected override void OnFirstFrame() => GameManagerGameStart();

    /// <summary>Start of a run when the component first runs, with the interface refreshed.</summary>
    public virtual void GameManagerGameStart()
    {
        GameManagerGameReStart();
        GUIManager.Instance?.Initialize();
    }

    /// <summary>The start steps without the interface refresh.</summary>
    public virtual void GameManagerGameReStart()
    {
        GameTime.RequestedFrameRate = 300;
        CurrentLives = TotalLives;
        _savedTimeScale = TimeScale;
        GameTime.TimeScale = TimeScale;
    }

    public virtual void SetPointsPerSecond(float newPointsPerSecond) => _pointsPerSecond = newPointsPerSecond;

    public virtual void SetStatus(GameStatus newStatus) => Status = newStatus;

    /// <summary>Restart of the run inside the loaded scene.</summary>
    public virtual void Reset()
    {
        Points = 0f;
        TimeScale = 1f;
        Instance?.SetStatus(GameStatus.GameInProgress);
        ZBEventManager.TriggerEvent(new ZBGameEvent("GameStart"));
        GUIManager.Instance?.RefreshPoints();
    }

    /// <summary>Starts a new scoring routine (earlier ones keep running) or stops the newest.</summary>
    public virtual void AutoIncrementScore(bool status)
    {
        if (status)
        {
            _autoIncrementRoutine = StartRoutine(IncrementScore());
        }
        else
        {
            StopRoutine(_autoIncrementRoutine);
        }
    }

    /// <summary>Adds a hundredth of the rate every 0.01 s; waits resume at most once per frame.</summary>
    protected virtual IEnumerator<Wait> IncrementScore()
    {
        while (true)
        {
            if (Instance?.Status == GameStatus.GameInProgress && _pointsPerSecond != 0f)
            {
                AddPoints(_pointsPerSecond / 100f);
            }
            yield return Wait.ForSeconds(0.01f);
        }
    }

    public virtual void AddPoints(float pointsToAdd)
    {
        Points += pointsToAdd;
        RefreshPointsDisplay();
    }

    public virtual void SetPoints(float points)
    {
        Points = points;
        RefreshPointsDisplay();
    }

    public virtual void SetLives(int lives)
    {
        CurrentLives = lives;
        RefreshLivesDisplay();
    }

    public virtual void LoseLives(int lives)
    {
        CurrentLives -= lives;
        RefreshLivesDisplay();
    }

    public virtual void SetTimeScale(float newTimeScale)
    {
        _savedTimeScale = GameTime.TimeScale;
        GameTime.TimeScale = newTimeScale;
    }

    public virtual void ResetTimeScale() => GameTime.TimeScale = _savedTimeScale;

    /// <summary>A toggle: pauses a running game, or unpauses when time is already frozen.</summary>
    public virtual void Pause()
    {
        if (!(GameTime.TimeScale > 0f))
        {
            UnPause();
            return;
        }
        var manager = Instance;
        manager?.SetTimeScale(0f);
        _statusBeforePause = manager?.Status ?? Status;
        manager?.SetStatus(GameStatus.Paused);
        ZBEventManager.TriggerEvent(new ZBGameEvent("PauseOn"));
    }

    /// <summary>Puts back the saved time scale and status, whether or not the game was paused.</summary>
    public virtual void UnPause()
    {
        var manager = Instance;
        manager?.ResetTimeScale();
        manager?.SetStatus(_statusBeforePause);
        ZBEventManager.TriggerEvent(new ZBGameEvent("PauseOff"));
    }

    protected override void OnQuit() => ZBEventManager.TriggerEvent(new ZBGameEvent("Save"));

    private static void RefreshPointsDisplay()
    {
        var gui = GUIManager.Instance;
        if (gui != null)
        {
            gui.RefreshPoints();
        }
    }

    private static void RefreshLivesDisplay()
    {
        var gui = GUIManager.Instance;
        if (gui != null)
        {
            gui.InitializeLives();
        }
    }
}
