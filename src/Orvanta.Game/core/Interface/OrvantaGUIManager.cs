using System.Globalization;
using System.Numerics;
using Orvanta.Engine.Device;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;
using Orvanta.Game.Core.Events;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Online;
using Orvanta.Game.World.Touch;

namespace Orvanta.Game.Core.Interface;

/// <summary>
/// The game scene's interface: home numbers, the run's distance, pause, the game-over results,
/// and the handlers of the tap-to-play, retry and pause controls.
/// </summary>
public class OrvantaGUIManager : GUIManager
{
    public const string PrivacyPolicyKey = "PrivacyPolicy";
    public const string StartSyncFailedMessage = "Start Data Sync Failed";

    /// <summary>How far <see cref="MoveIn"/> and <see cref="MoveOut"/> place a widget off its spot, in canvas units.</summary>
    public const float MoveDistance = 2000f;

    public SceneObject? SettingsButton;
    public SceneObject? HomeHighscore;
    public Text? HomeHighScoreDisplay;
    public Text? HomeTotalCoinsDisplay;
    public Text? DistanceText;
    public SceneObject? NewRecordImage;
    public SceneObject? ScoreTitle;
    public SceneObject? ScoreDisplay;
    public SceneObject? HighscoreTitle;
    public SceneObject? HighscoreDisplay;
    public SceneObject? TotalCoins;
    public SceneObject? retryButton;
    public SceneObject? HelperUI;
    public SceneObject? privacyPolicy;
    public Dictionary<string, object>? StartDataParams;

    protected Vector3 _originalPointsScale;

    private int _shownDistance = -1;
    private Routine? _popRoutine;

    protected override void OnCreated()
    {
        if (LocalPrefs.GetInt(PrivacyPolicyKey, 0) == 0)
        {
            privacyPolicy?.SetActive(true);
            LocalPrefs.SetInt(PrivacyPolicyKey, 1);
        }
    }

    public override void OnZBEvent(ZBGameEvent gameEvent)
    {
        base.OnZBEvent(gameEvent);
        if (gameEvent.EventName == "HighScoreReset")
        {
            HighScoreReset();
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        if (HomeHighScoreDisplay != null)
        {
            HomeHighScoreDisplay.Content = Plain(SingleHighScoreManager.GetHighScore());
        }
        if (HomeTotalCoinsDisplay != null)
        {
            HomeTotalCoinsDisplay.Content = Plain(SingleHighScoreManager.GetTotalCoins());
        }
        HideHelperAfterFirstGames();
    }

    public override void OnGameStart()
    {
    }

    /// <summary>
    /// Shows or hides the pause screen and closes the input gate. On resume of a run that is still
    /// going the gate opens again, so the resumed run hears its controls and counts distance.
    /// </summary>
    public override void SetPause(bool state)
    {
        var level = LevelManager.Existing;
        if (level != null)
        {
            level._gameStartPause = !state && GameManager.Existing is { Status: GameStatus.GameInProgress };
        }
        PauseScreen?.SetActive(state);
        SettingsButton?.SetActive(false);
    }

    public override void RefreshPoints()
    {
        if (PointsText == null)
        {
            return;
        }
        PointsText.Content = (GameManager.Instance?.Points ?? 0f).ToString("N0", CultureInfo.CurrentCulture);
        StopRoutine(_popRoutine);
        _popRoutine = StartRoutine(MakeTextPop(2f));
    }

    /// <summary>Scales the points label toward <paramref name="newSize"/>, then back toward its original scale.</summary>
    public virtual IEnumerator<Wait> MakeTextPop(float newSize)
    {
        var label = PointsText;
        if (label == null)
        {
            yield break;
        }
        var s = label.Transform.LocalScale.X;
        while (MathF.Abs(newSize - s) > 1f)
        {
            s = MoveTowards(s, newSize, 10f * GameTime.DeltaTime);
            label.Transform.LocalScale = new Vector3(s, s, s);
            yield return Wait.NextFrame;
        }
        while (MathF.Abs(s - _originalPointsScale.X) > 1f)
        {
            s = MoveTowards(s, _originalPointsScale.X, 10f * GameTime.DeltaTime);
            label.Transform.LocalScale = new Vector3(s, s, s);
            yield return Wait.NextFrame;
        }
    }

    protected override void OnFrame()
    {
        var level = LevelManager.Existing;
        if (level != null && level._gameStartPause && DistanceText != null && level.DistancetoInt != _shownDistance)
        {
            // The label only changes when the whole metres do, so the text is built once per metre.
            _shownDistance = level.DistancetoInt;
            DistanceText.Content = _shownDistance.ToString(CultureInfo.InvariantCulture) + "M";
        }
    }

    /// <summary>Places <paramref name="target"/> off its spot along <paramref name="direction"/> and slides it back.</summary>
    public virtual void MoveIn(UIRect target, Vector2 position, Vector2 direction, float duration)
    {
        target.AnchorOffset = position + (direction * MoveDistance);
        StartRoutine(Slide(target, position, duration));
    }

    /// <summary>Slides <paramref name="target"/> off its spot along <paramref name="direction"/>.</summary>
    public virtual void MoveOut(UIRect target, Vector2 direction, float duration) =>
        StartRoutine(Slide(target, target.AnchorOffset + (direction * MoveDistance), duration));

    private static IEnumerator<Wait> Slide(UIRect target, Vector2 to, float duration)
    {
        var from = target.AnchorOffset;
        var t = 0f;
        while (t < 1f && target != null)
        {
            target.AnchorOffset = Vector2.Lerp(from, to, Easing.SmoothStep(0f, 1f, t));
            yield return Wait.NextFrame;
            t = duration > 0f ? t + (GameTime.DeltaTime / duration) : 1f;
        }
        if (target != null)
        {
            target.AnchorOffset = to;
        }
    }

    public virtual void HighScoreReset()
    {
        var group = HomeHighscore?.GetComponent<PanelGroup>();
        if (group != null)
        {
            group.Alpha = 0f;
        }
    }

    /// <summary>Saves the run's results and shows them; called 0.9 s after the death.</summary>
    public override void SetGameOverScreen(bool state)
    {
        HideHelperAfterFirstGames();
        var distance = LevelManager.Existing?.DistancetoInt ?? 0;
        var points = GameManager.Instance?.Points ?? 0f;
        var record = SingleHighScoreManager.SaveNewHighScore(distance);
        SingleHighScoreManager.SaveTotalCoins(points);
        var data = DataManager.Existing;
        if (data != null)
        {
            data.distanceCounter = distance;
            data.gemCounter = (int)points;
        }
        GameStateManager.Existing?.UpdateGameState(GameState.GameOver);
        data?.Save();
        var prefix = string.Empty;
        if (record)
        {
            NewRecordImage?.SetActive(true);
            prefix = "NEW ";
        }
        SetText(ScoreTitle, "SCORE");
        SetText(ScoreDisplay, distance.ToString(CultureInfo.InvariantCulture));
        SetText(HighscoreTitle, prefix + "HIGHSCORE");
        SetText(HighscoreDisplay, Plain(SingleHighScoreManager.GetHighScore()));
        SetText(TotalCoins, Plain(SingleHighScoreManager.GetTotalCoins()));
        StartRoutine(ShowRetryButton());
    }

    private IEnumerator<Wait> ShowRetryButton()
    {
        yield return Wait.ForSeconds(0f);
        retryButton?.SetActive(true);
    }

    /// <summary>The first tap of a run.</summary>
    public void _tapToPlay()
    {
        DataManager.Existing?.Init();
        var level = LevelManager.Existing;
        if (level != null)
        {
            level._gameStartPause = true;
        }
        var input = InputManager.Instance;
        input?.MainActionButtonDown();
        input?.MainActionButtonUp();
        GameStateManager.Existing?.StartGame();
        LogStartEvent();
    }

    /// <summary>Retry after a game over, inside the scene; the level selector recreates the vehicle.</summary>
    public void _tapToRestart()
    {
        var data = DataManager.Existing;
        data?.Init();
        EngineConsole.Info("_tapTo_Resatrt");
        ReportEvent("game_restart", null, skipPlayFab: false);
        var level = LevelManager.Existing;
        if (level != null)
        {
            level._gameStartPause = true;
        }
        DistanceText?.SceneObject.SetActive(true);
        NewRecordImage?.SetActive(false);
        retryButton?.SetActive(false);
        GameStateManager.Existing?.StartGame();
        GameManager.Instance?.Reset();
        LogStartEvent();
        data?.Reset();
    }

    /// <summary>Toggles the pause through the input manager, closing the input gate first.</summary>
    public void _tapToPause()
    {
        ReportEvent("game_pause", null, skipPlayFab: false);
        var level = LevelManager.Existing;
        if (level != null)
        {
            level._gameStartPause = false;
        }
        var input = InputManager.Instance;
        input?.PauseButtonDown();
        input?.PauseButtonUp();
    }

    /// <summary>Loads a scene at once, with no loading screen and no fade.</summary>
    public void LoadHelipoterScene(string sceneName) => Runtime.Require().Scenes.Load(sceneName);

    public void DeleteAllPlayerPref()
    {
        LocalPrefs.DeleteAll();
        LocalPrefs.Save();
    }

    /// <summary>Reports the start of a run to analytics and to the backend.</summary>
    protected virtual void LogStartEvent()
    {
        StartDataParams = new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["ts"] = GetEpoch(),
        };
        ReportEvent("game_start", StartDataParams, skipPlayFab: true);
        CancelInvokes();
        Sync_StartData();
    }

    /// <summary>Sends the run-start stamp to the backend's "GameBegin" function; a send that throws is retried each second.</summary>
    public void Sync_StartData()
    {
        if (StartDataParams == null || !IsConnectedToInternet())
        {
            return;
        }
        if (!IsBackendLoggedIn())
        {
            EngineConsole.Info(StartSyncFailedMessage);
            return;
        }
        try
        {
            SendGameBegin(StartDataParams, CancelInvokes);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineConsole.Warning("GameBegin could not be sent: " + ex.Message);
            Invoke(nameof(Sync_StartData), 1f);
        }
    }

    /// <summary>Hook for the analytics front: reports one event to every destination.</summary>
    protected virtual void ReportEvent(string eventName, Dictionary<string, object>? parameters, bool skipPlayFab)
    {
    }

    /// <summary>Hook for the analytics front: the current Unix time as text.</summary>
    protected virtual string GetEpoch() =>
        TimeProvider.System.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);

    /// <summary>Hook for the analytics front's reachability test.</summary>
    protected virtual bool IsConnectedToInternet() =>
        Runtime.Current?.Network.Reachability is NetworkReachability.ReachableViaLocalArea;

    /// <summary>Hook for the backend client: whether it holds a live login. No client is wired yet.</summary>
    protected virtual bool IsBackendLoggedIn() => false;

    /// <summary>Hook for the backend client: runs the live "GameBegin" cloud function; <paramref name="onSuccess"/> on a good reply.</summary>
    protected virtual void SendGameBegin(Dictionary<string, object> parameters, Action onSuccess)
    {
    }

    private void HideHelperAfterFirstGames()
    {
        if (SingleHighScoreManager.GetHighScore() > 100)
        {
            HelperUI?.SetActive(false);
        }
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    private static string Plain(float value) => value.ToString("0.#######", CultureInfo.InvariantCulture);

    private static void SetText(SceneObject? holder, string text)
    {
        var label = holder?.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null)
        {
            label.Content = text;
        }
    }
}
