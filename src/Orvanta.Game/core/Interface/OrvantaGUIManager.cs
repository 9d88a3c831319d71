using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Orvanta.Backend.Contracts.CloudScript;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;
using Orvanta.Game.Core.Events;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Online;
using Orvanta.Game.Telemetry;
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

    /// <summary>How long the retry control ignores presses once the results show, so a player still tapping sees the score.</summary>
    public const float RetryLockSeconds = 0.5f;

    /// <summary>The results speak the home panel's words: distance in metres, the best distance, coins owned.</summary>
    public const string ScoreTitleText = "DISTANCE";
    public const string BestTitleText = "BEST DISTANCE";
    public const string RecordPrefix = "NEW ";
    public const string DistanceUnit = "M";

    public const string CaveTagline = "FLY THE ENDLESS CAVE";
    public const string SkyTagline = "FLY THE ENDLESS SKY";

    /// <summary>The vehicles whose world is the open sky.</summary>
    public List<int> SkyVehicles = [2];

    public SceneObject? SettingsButton;

    /// <summary>The HUD's own pause button; a replay hides it, as the viewer has its own.</summary>
    public SceneObject? HudPauseButton;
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
    public Text? Tagline;
    public SceneObject? QuitPanel;
    public SceneObject? AchievementsPanel;

    /// <summary>The rating prompt; it opens over the results (or wherever a finished run is saved).</summary>
    public SceneObject? ReviewPanel;

    /// <summary>Seconds each number of the resume countdown stays up.</summary>
    public float CountdownStepSeconds = 0.4f;

    /// <summary>True while the 3-2-1 before a resumed run plays.</summary>
    public bool IsCountingDown { get; private set; }

    /// <summary>The login form, the display-name form and the boards, each a dialog while it is up over the home panel.</summary>
    public List<SceneObject> OnlineDialogs = [];

    /// <summary>True while a dialog (privacy, quit, achievements, the rating prompt, the online ones) is up.</summary>
    public bool DialogOpen =>
        privacyPolicy is { ActiveInTree: true } || QuitPanel is { ActiveInTree: true } || AchievementsPanel is { ActiveInTree: true }
        || ReviewOpen || OpenOnlineDialog() is not null;

    /// <summary>True while the rating prompt is up; it covers everything else and answers the keys.</summary>
    public bool ReviewOpen => ReviewPanel is { ActiveInTree: true };

    /// <summary>
    /// True while a dialog is up over the whole screen and alone takes input: every dialog but the
    /// boards standing beside the results at game over.
    /// </summary>
    public bool DialogCoversScreen
    {
        get
        {
            if (privacyPolicy is { ActiveInTree: true } || QuitPanel is { ActiveInTree: true } || AchievementsPanel is { ActiveInTree: true } || ReviewOpen)
            {
                return true;
            }
            var boards = Online.LeaderboardManager.Existing;
            for (var i = 0; i < OnlineDialogs.Count; i++)
            {
                if (OnlineDialogs[i] is { ActiveInTree: true } dialog && (boards is not { IsBrowsing: false } || dialog != boards.LeaderboardPanel))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>The online dialog that is up, if any.</summary>
    public SceneObject? OpenOnlineDialog()
    {
        for (var i = 0; i < OnlineDialogs.Count; i++)
        {
            if (OnlineDialogs[i] is { ActiveInTree: true } dialog)
            {
                return dialog;
            }
        }
        return null;
    }
    public Dictionary<string, object>? StartDataParams;

    protected Vector3 _originalPointsScale;

    private int _shownDistance = -1;
    private Routine? _popRoutine;
    private float _retryLockLeft;
    private long _dialogClosedFrame = -1;

    /// <summary>True on the frame a dialog closed: the press that closed it must not also act behind it.</summary>
    public bool DialogClosedThisFrame => _dialogClosedFrame == GameTime.FrameCount;

    /// <summary>Asks whether to quit; the answer comes from the dialog's buttons.</summary>
    public void OpenQuitConfirmation()
    {
        QuitPanel?.SetActive(true);
        _dialogClosedFrame = GameTime.FrameCount;
    }

    /// <summary>
    /// Resumes a paused run after a short 3-2-1, so the player's hands are back on the controls
    /// before the cave moves again; <paramref name="resume"/> does the unpausing.
    /// </summary>
    public void ResumeWithCountdown(Action resume)
    {
        if (IsCountingDown)
        {
            return;
        }
        if (CountdownText == null || CountdownStepSeconds <= 0f)
        {
            resume();
            return;
        }
        PauseScreen?.SetActive(false);
        StartRoutine(Countdown(resume));
    }

    private IEnumerator<Wait> Countdown(Action resume)
    {
        IsCountingDown = true;
        SetCountdownActive(true);
        for (var n = 3; n >= 1; n--)
        {
            SetCountdownText(n.ToString(CultureInfo.InvariantCulture));
            // The game is paused (time scale 0), so the steps count real time.
            var left = CountdownStepSeconds;
            while (left > 0f)
            {
                yield return Wait.NextFrame;
                left -= GameTime.RealDeltaTime;
            }
        }
        SetCountdownText(string.Empty);
        SetCountdownActive(false);
        IsCountingDown = false;
        resume();
    }

    /// <summary>
    /// The home panel again inside the scene, as a fresh load shows it: the run's leftovers
    /// hidden, the best distance and coins read afresh. The press that asked for it must not also
    /// tap to play on the panel it uncovers.
    /// </summary>
    public void ShowHome()
    {
        _retryLockLeft = 0f;
        PauseScreen?.SetActive(false);
        SettingsButton?.SetActive(true);
        NewRecordImage?.SetActive(false);
        retryButton?.SetActive(false);
        _shownDistance = 0;
        if (DistanceText != null)
        {
            DistanceText.Content = "0" + DistanceUnit;
        }
        Initialize();
        GameStateManager.Existing?.UpdateGameState(GameState.Home);
        _dialogClosedFrame = GameTime.FrameCount;
    }

    /// <summary>Hides <paramref name="dialog"/> and keeps this frame's press from reaching what it covered.</summary>
    public void CloseDialog(SceneObject? dialog)
    {
        dialog?.SetActive(false);
        _dialogClosedFrame = GameTime.FrameCount;
    }

    [RuntimeOnly]
    private TextPop? _textPop;

    [RuntimeOnly]
    private IEnumerator<Wait>? _pop;

    /// <summary>The points label's scale a pop returns toward.</summary>
    public float RestScale => _originalPointsScale.X;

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
        if (Tagline != null)
        {
            Tagline.Content = SkyVehicles.Contains(LocalPrefs.GetInt(LevelManager.OwnedVehicleKey, 0)) ? SkyTagline : CaveTagline;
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
        Span<char> digits = stackalloc char[48];
        var points = GameManager.Instance?.Points ?? 0f;
        if (points.TryFormat(digits, out var written, "N0", CultureInfo.CurrentCulture))
        {
            PointsText.SetContent(digits[..written]);
        }
        else
        {
            PointsText.Content = points.ToString("N0", CultureInfo.CurrentCulture);
        }
        // A point that comes while the label pops starts the pop again from the label's scale.
        _pop = MakeTextPop(2f);
        if (_popRoutine is not { IsRunning: true })
        {
            _popRoutine = StartRoutine(Pops());
        }
    }

    /// <summary>Scales the points label toward <paramref name="newSize"/>, then back toward its original scale; the same object serves every pop.</summary>
    public virtual IEnumerator<Wait> MakeTextPop(float newSize)
    {
        _textPop ??= new TextPop();
        _textPop.Begin(this, newSize);
        return _textPop;
    }

    protected override void OnFrame()
    {
        if (_retryLockLeft > 0f)
        {
            _retryLockLeft -= GameTime.RealDeltaTime;
            if (_retryLockLeft <= 0f)
            {
                SetRetryInteractable(true);
            }
        }
        var level = LevelManager.Existing;
        if (level != null && level._gameStartPause && DistanceText != null && level.DistancetoInt != _shownDistance)
        {
            // The label only changes when the whole metres do, so the text is built once per metre.
            _shownDistance = level.DistancetoInt;
            Span<char> digits = stackalloc char[16];
            _shownDistance.TryFormat(digits, out var written, provider: CultureInfo.InvariantCulture);
            DistanceUnit.AsSpan().CopyTo(digits[written..]);
            written += DistanceUnit.Length;
            DistanceText.SetContent(digits[..written]);
        }
    }

    // The pops' one routine lives as long as the interface is active; between pops it only waits a frame at a time.
    private IEnumerator<Wait> Pops()
    {
        while (true)
        {
            if (_pop != null && !_pop.MoveNext())
            {
                _pop = null;
            }
            yield return Wait.NextFrame;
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void SetGameOverScreen(bool state)
    {
        HideHelperAfterFirstGames();
        var distance = LevelManager.Existing?.DistancetoInt ?? 0;
        var points = GameManager.Instance?.Points ?? 0f;
        var record = StoreRunResults(distance, points);
        GameStateManager.Existing?.UpdateGameState(GameState.GameOver);
        DataManager.Existing?.Save();
        var prefix = string.Empty;
        if (record)
        {
            NewRecordImage?.SetActive(true);
            prefix = RecordPrefix;
        }
        SetText(ScoreTitle, ScoreTitleText);
        SetText(ScoreDisplay, distance.ToString(CultureInfo.InvariantCulture) + DistanceUnit);
        SetText(HighscoreTitle, prefix + BestTitleText);
        SetText(HighscoreDisplay, Plain(SingleHighScoreManager.GetHighScore()) + DistanceUnit);
        SetText(TotalCoins, Plain(SingleHighScoreManager.GetTotalCoins()));
        StartRoutine(ShowRetryButton());
    }

    /// <summary>
    /// Stores a finished run: the best distance, the run's coins added to the total and the data
    /// store's counters. True when the run set a new record.
    /// </summary>
    public static bool StoreRunResults(int distance, float points)
    {
        var record = SingleHighScoreManager.SaveNewHighScore(distance);
        SingleHighScoreManager.SaveTotalCoins(points);
        var data = DataManager.Existing;
        if (data != null)
        {
            data.distanceCounter = distance;
            data.gemCounter = (int)points;
        }
        return record;
    }

    private IEnumerator<Wait> ShowRetryButton()
    {
        yield return Wait.ForSeconds(0f);
        retryButton?.SetActive(true);
        SetRetryInteractable(false);
        _retryLockLeft = RetryLockSeconds;
    }

    private void SetRetryInteractable(bool interactable)
    {
        var button = retryButton?.GetComponent<Button>();
        if (button != null)
        {
            button.Interactable = interactable;
        }
    }

    /// <summary>The first tap of a run.</summary>
    public void _tapToPlay()
    {
        var watching = LevelManager.IsWatchingReplay;
        if (!watching)
        {
            DataManager.Existing?.Init();
        }
        var level = LevelManager.Existing;
        if (level != null)
        {
            level._gameStartPause = true;
        }
        var input = InputManager.Instance;
        input?.MainActionButtonDown();
        input?.MainActionButtonUp();
        GameStateManager.Existing?.StartGame();
        if (!watching)
        {
            LogStartEvent();
        }
    }

    /// <summary>Retry after a game over, inside the scene; the level selector recreates the vehicle.</summary>
    // Once a run (the retry and the run start): optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void _tapToRestart()
    {
        var data = DataManager.Existing;
        if (!LevelManager.IsWatchingReplay)
        {
            data?.Init();
            ReportEvent("game_restart", null, skipPlayFab: false);
        }
        EngineConsole.Info("_tapTo_Resatrt");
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
    public void LoadHelipoterScene(string sceneName)
    {
        (LevelManager.Existing as OrvantaLevelManager)?.AbandonPendingGameOver();
        Runtime.Require().Scenes.Load(sceneName);
    }

    public void DeleteAllPlayerPref()
    {
        LocalPrefs.DeleteAll();
        LocalPrefs.Save();
    }

    /// <summary>Reports the start of a run to analytics and to the backend.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    /// <summary>Reports one event to every analytics destination.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected virtual void ReportEvent(string eventName, Dictionary<string, object>? parameters, bool skipPlayFab) =>
        AnalyticsManager.Instance?.Custom(eventName, parameters, skipPlayFab);

    /// <summary>The current Unix time as text.</summary>
    protected virtual string GetEpoch() => AnalyticsManager.GetEpoch();

    protected virtual bool IsConnectedToInternet() => AnalyticsManager.IsConnectedToInternet();

    /// <summary>Whether the backend client holds a live login.</summary>
    protected virtual bool IsBackendLoggedIn() => GameBackend.Current.IsClientLoggedIn();

    /// <summary>Runs the live "GameBegin" cloud function; <paramref name="onSuccess"/> on a good reply.</summary>
    protected virtual void SendGameBegin(Dictionary<string, object> parameters, Action onSuccess) =>
        GameBackend.Current.ExecuteCloudScript(new ExecuteCloudScriptRequest
        {
            FunctionName = CloudFunctionNames.GameBegin,
            FunctionParameter = parameters,
            RevisionSelection = "Live",
            GeneratePlayStreamEvent = true,
        }, _ => onSuccess(), null);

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
