using System.Globalization;
using System.Numerics;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Profiles;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Telemetry;
using Orvanta.Game.World.Widgets;
using Orvanta.Platform.Backend;

namespace Orvanta.Game.Online;

/// <summary>
/// Loads the global, weekly and daily distance boards (the player's own entry first, then the
/// top), keeps the player's ranks, reconciles the best distance with the backend's, and hands a
/// board to the list. Owns the board panel: its loading view with the looping bar and status
/// line, the tabs, the pinned own-player rows and the display-name panel. The panel opens at game
/// over, and from the home panel's button outside a run. The widgets are optional: without them
/// the manager still loads and keeps the status it would show.
/// </summary>
public class LeaderboardManager : Singleton<LeaderboardManager>
{
    public const string GlobalRankKey = "GlobalRank";
    public const string WeeklyRankKey = "WeeklyRank";
    public const string DailyRankKey = "DailyRank";
    public const string SkipUserNameKey = "SkipUserName";
    public const string LoadFailedMessage = "Failed to load leaderboard!.. Please try again";
    public const string UpdateNameToast = "Update your Username in Settings Panel";
    public const string LoadingMessage = "Loading Leaderboard...";
    public const float LoginRetrySeconds = 3f;
    public const float SilentLoginRetrySeconds = 2f;

    public SceneObject? LeaderboardPanel;
    public SceneObject? LeaderboardPanelLoadingView;
    public SceneObject? LeaderboardPanelListView;
    public SceneObject? SetUsernamePanel;
    public LeaderboardState state = LeaderboardState.LeaderboardView;
    public List<PlayerLeaderboardEntry> globalLeaderboard = [];
    public List<PlayerLeaderboardEntry> weeklyLeaderboard = [];
    public List<PlayerLeaderboardEntry> dailyLeaderboard = [];
    public List<PlayerLeaderboardEntry> dailyChallengeLeaderboard = [];
    public PlayerLeaderboardEntry? globalLeaderboardPosition;
    public PlayerLeaderboardEntry? weeklyLeaderboardPosition;
    public PlayerLeaderboardEntry? dailyLeaderboardPosition;
    public PlayerLeaderboardEntry? dailyChallengeLeaderboardPosition;
    public int LeaderboardCount = 100;
    public int previousGlobalRank = -1;
    public int previousWeekleyRank = -1;
    public int previousDailyRank = -1;
    public LeaderboardType type;
    public bool skipUsernameAllowedFlag;
    public ProgressBarView? ProgressBar;
    public SceneObject? MasterPayerTop;
    public SceneObject? MasterPayerBottom;
    public SceneObject? GlobalLeaderboardButton;
    public SceneObject? GlobalLeaderboardActiveButton;
    public SceneObject? WeeklyLeaderboardButton;
    public SceneObject? WeeklyLeaderboardActiveButton;
    public SceneObject? DailyLeaderboardButton;
    public SceneObject? DailyLeaderboardActiveButton;
    public SceneObject? DailyChallengeLeaderboardButton;
    public SceneObject? DailyChallengeLeaderboardActiveButton;

    /// <summary>The board's card, and where it sits at game over (beside the results) and when opened from the menu.</summary>
    public UIRect? BoardCard;
    public Vector2 GameOverPlace;
    public Vector2 MenuPlace;

    /// <summary>Shown behind the board while it is open from the menu, keeping the home panel out of reach.</summary>
    public SceneObject? MenuShade;

    private Action? _loadingLoop;

    private static readonly PlayerProfileViewConstraints s_profile = new() { ShowDisplayName = true, ShowLocations = true };

    /// <summary>A board for the list: its entries and the player's own entry.</summary>
    public event Action<List<PlayerLeaderboardEntry>, PlayerLeaderboardEntry?>? OnLeaderboardLoaded;

    /// <summary>The loading view's status line as last set.</summary>
    public string StatusText { get; private set; } = string.Empty;

    /// <summary>True while the board is open from the menu rather than at game over.</summary>
    public bool IsBrowsing { get; private set; }

    /// <summary>True while either pinned own-player row shows.</summary>
    public bool IsPinnedRowShown => MasterPayerTop is { ActiveFlag: true } || MasterPayerBottom is { ActiveFlag: true };

    protected override void OnFirstFrame() => state = LeaderboardState.LeaderboardView;

    /// <summary>The board belongs to the game-over screen: once a run restarts or the player goes home, it goes too.</summary>
    protected override void OnFrame()
    {
        if (IsBrowsing && LeaderboardPanel is { ActiveFlag: false })
        {
            IsBrowsing = false;
        }
        if (!IsBrowsing && LeaderboardPanel is { ActiveFlag: true } panel && GameManager.Existing is { Status: not GameStatus.GameOver })
        {
            panel.SetActive(false);
            CancelLoading();
        }
    }

    /// <summary>The home panel's button: the boards outside a run.</summary>
    public void OpenFromMenu()
    {
        IsBrowsing = true;
        ShowLeaderboard();
    }

    /// <summary>The board's close control.</summary>
    public void CloseLeaderboard()
    {
        CancelLoading();
        IsBrowsing = false;
        MenuShade?.SetActive(false);
        LeaderboardPanel?.SetActive(false);
        (GUIManager.Existing as Core.Interface.OrvantaGUIManager)?.CloseDialog(null);
    }

    public void LoadingView()
    {
        LeaderboardPanel?.SetActive(true);
        MenuShade?.SetActive(IsBrowsing);
        if (BoardCard != null)
        {
            BoardCard.AnchorOffset = IsBrowsing ? MenuPlace : GameOverPlace;
        }
        LeaderboardPanelLoadingView?.SetActive(true);
        LeaderboardPanelListView?.SetActive(false);
        UpdateMasterPlayerData(false, null, false);
        ClearListOwnRow();
        ResetLeaderboardTabs(true);
        SetStatus("Saving Score...");
        if (ProgressBar != null)
        {
            ProgressBar.UpdateProgress(0f);
            ProgressBar.AnimateProgress(0f, 2f, _loadingLoop ??= LoadingLoop);
        }
    }

    public void LoggingInMessage()
    {
        SetStatus("Logging in..");
        ProgressBar?.UpdateProgress(0f);
    }

    public void ShowLoadingError(string error)
    {
        StopAllRoutines();
        ProgressBar?.StopAnimation();
        ProgressBar?.UpdateProgress(0f);
        SetStatus(error);
    }

    /// <summary>The loading view on the menu path: connectivity and login checks, then all three boards.</summary>
    public void ShowLeaderboard()
    {
        EngineConsole.Info("Show leaderboard Pressed");
        LoadingView();
        if (!AnalyticsManager.IsConnectedToInternet())
        {
            ShowLoadingError(DataManager.NoInternetMessage);
            return;
        }
        if (GameBackend.Current.IsClientLoggedIn())
        {
            AnalyticsManager.Instance?.Custom("load_leaderboard_home");
            LoadLeaderboard();
            return;
        }
        var auth = PlayFabAuthService.Existing;
        if (auth != null && auth.isWaitingForLogin)
        {
            Log.e(">>> Player is logging in!. Retrying in 2 Seconds");
            Invoke(nameof(ShowLeaderboard), LoginRetrySeconds);
            LoggingInMessage();
            return;
        }
        Log.e("!!!!! Player is not logged in!. Retrying in 2 Seconds");
        auth?.Authenticate(Authtypes.Silent);
        Invoke(nameof(ShowLeaderboard), SilentLoginRetrySeconds);
    }

    /// <summary>Every plain tab shown and every active marker hidden, both pinned rows hidden; with <paramref name="disable"/> the tabs also stop taking input.</summary>
    public void ResetLeaderboardTabs(bool disable)
    {
        foreach (var tab in (ReadOnlySpan<SceneObject?>)[GlobalLeaderboardButton, WeeklyLeaderboardButton, DailyLeaderboardButton, DailyChallengeLeaderboardButton])
        {
            if (tab == null)
            {
                continue;
            }
            tab.SetActive(true);
            if (disable)
            {
                EnableTab(tab, false);
            }
        }
        GlobalLeaderboardActiveButton?.SetActive(false);
        WeeklyLeaderboardActiveButton?.SetActive(false);
        DailyLeaderboardActiveButton?.SetActive(false);
        DailyChallengeLeaderboardActiveButton?.SetActive(false);
        UpdateMasterPlayerData(false, null, false);
    }

    /// <summary>Shows the pinned own-player row above (<paramref name="top"/>) or below the list, or hides both; fills both with <paramref name="data"/>.</summary>
    public void UpdateMasterPlayerData(bool show, PlayerLeaderboardEntry? data, bool top)
    {
        if (show)
        {
            (top ? MasterPayerTop : MasterPayerBottom)?.SetActive(true);
        }
        else
        {
            MasterPayerTop?.SetActive(false);
            MasterPayerBottom?.SetActive(false);
        }
        if (data is null)
        {
            return;
        }
        foreach (var row in (ReadOnlySpan<SceneObject?>)[MasterPayerTop, MasterPayerBottom])
        {
            var item = row != null ? row.GetComponent<ListViewItem>() : null;
            item?.UpdateContent(data);
            item?.ShowScore(data);
        }
    }

    public void CancelLoading()
    {
        StopAllRoutines();
        CancelInvokes();
    }

    public void DelayedLoadLeader(float delay)
    {
        SetStatus(LoadingMessage);
        EngineConsole.Info("Waiting for sync. Reloading in " + delay.ToString(CultureInfo.InvariantCulture) + " seconds");
        if (delay != 0.5f)
        {
            Invoke(nameof(LoadLeaderboard), delay);
        }
    }

    /// <summary>True when the player was asked for a display name.</summary>
    public bool ShowNameChangeView()
    {
        skipUsernameAllowedFlag = false;
        var auth = PlayFabAuthService.Existing;
        if (auth == null || !auth.askForUserName)
        {
            return false;
        }
        if (LocalPrefs.GetInt(SkipUserNameKey, -1) != -1)
        {
            NotificationManager.ShowToastOnUiThread(UpdateNameToast);
            return false;
        }
        ShowNameChangeViewForce();
        skipUsernameAllowedFlag = true;
        return true;
    }

    public void ShowNameChangeViewForce()
    {
        EngineConsole.Info("Ask for displayname Panel: ");
        SetUsernamePanel?.SetActive(true);
    }

    public void SkipUsernameSave()
    {
        if (!skipUsernameAllowedFlag)
        {
            return;
        }
        if (LocalPrefs.GetInt(SkipUserNameKey, -1) == -1)
        {
            LocalPrefs.SetInt(SkipUserNameKey, 1);
            DataManager.Existing?.SavePlayerData(new Dictionary<string, string>(StringComparer.Ordinal) { ["skip_username"] = "true" });
            NotificationManager.ShowToastOnUiThread(UpdateNameToast);
            state = LeaderboardState.LeaderboardView;
            UpdateView();
        }
        skipUsernameAllowedFlag = false;
    }

    public void UpdateView()
    {
        EngineConsole.Info("Update Leaderboard View");
        var boards = state == LeaderboardState.LeaderboardView;
        // Outside a run there is no game-over screen to stand beside: the board opens as from the menu.
        if (boards && LeaderboardPanel is { ActiveFlag: false } && GameManager.Existing is { Status: not GameStatus.GameOver })
        {
            IsBrowsing = true;
            LoadingView();
            SetStatus(LoadingMessage);
        }
        LeaderboardPanel?.SetActive(boards);
        SetUsernamePanel?.SetActive(state == LeaderboardState.NewUserNameView);
    }

    /// <summary>Requests all four boards: each one's own entry, then its top; answers come in any order.</summary>
    public void LoadLeaderboard()
    {
        previousGlobalRank = 0;
        previousWeekleyRank = 0;
        globalLeaderboardPosition = null;
        weeklyLeaderboardPosition = null;
        OnLeaderboardLoaded?.Invoke([], null);
        var client = GameBackend.Current;
        client.GetLeaderboardAroundPlayer(OwnEntry(StatisticNames.DistanceDaily), DailyOwnEntry, error => PositionFailed(error, shown: true));
        client.GetLeaderboardAroundPlayer(OwnEntry(StatisticNames.DistanceWeekly), WeeklyOwnEntry, error => PositionFailed(error, shown: false));
        RequestGlobalOwnEntry();
        client.GetLeaderboardAroundPlayer(OwnEntry(StatisticNames.DailyChallenge), DailyChallengeOwnEntry, error => PositionFailed(error, shown: false));
    }

    public void ShowGlobalLeaderboard() => Show(LeaderboardType.Global, "ShowGlobalLeaderboard", "show_overall_leaderboard", globalLeaderboard, globalLeaderboardPosition,
        GlobalLeaderboardButton, GlobalLeaderboardActiveButton);

    public void ShowWeeklyLeaderboard() => Show(LeaderboardType.Weekly, "ShowWeeklyLeaderboard", "show_weekly_leaderboard", weeklyLeaderboard, weeklyLeaderboardPosition,
        WeeklyLeaderboardButton, WeeklyLeaderboardActiveButton);

    public void ShowDailyLeaderboard() => Show(LeaderboardType.Daily, "ShowDailyLeaderboard", "show_daily_leaderboard", dailyLeaderboard, dailyLeaderboardPosition,
        DailyLeaderboardButton, DailyLeaderboardActiveButton);

    public void ShowDailyChallengeLeaderboard() => Show(LeaderboardType.DailyChallenge, "ShowDailyChallengeLeaderboard", "show_daily_challenge_leaderboard",
        dailyChallengeLeaderboard, dailyChallengeLeaderboardPosition, DailyChallengeLeaderboardButton, DailyChallengeLeaderboardActiveButton);

    private void RequestGlobalOwnEntry() =>
        GameBackend.Current.GetLeaderboardAroundPlayer(OwnEntry(StatisticNames.Distance), GlobalOwnEntry, error =>
        {
            StopAllRoutines();
            PositionFailed(error, shown: true);
        });

    private void DailyOwnEntry(GetLeaderboardAroundPlayerResult result)
    {
        if (FirstOf(result) is not { } own)
        {
            return;
        }
        dailyLeaderboardPosition = own;
        previousDailyRank = SwapRank(DailyRankKey, own.Position);
        GameBackend.Current.GetLeaderboard(Top(StatisticNames.DistanceDaily), top =>
        {
            dailyLeaderboard = top.Leaderboard;
            Log.i("Daily Leaderboard Downloaded");
            EnableTab(DailyLeaderboardButton, true);
            AnalyticsManager.Instance?.Custom("leaderboard_sync_complete");
            ShowDailyLeaderboard();
        }, error => TopFailed("daily", error, shown: true));
    }

    /// <summary>The day's challenge board; a player who has not flown today's cave still sees its top.</summary>
    private void DailyChallengeOwnEntry(GetLeaderboardAroundPlayerResult result)
    {
        dailyChallengeLeaderboardPosition = FirstOf(result);
        GameBackend.Current.GetLeaderboard(Top(StatisticNames.DailyChallenge), top =>
        {
            dailyChallengeLeaderboard = top.Leaderboard;
            Log.i("Daily Challenge Leaderboard Downloaded");
            EnableTab(DailyChallengeLeaderboardButton, true);
        }, error => TopFailed("daily challenge", error, shown: false));
    }

    private void WeeklyOwnEntry(GetLeaderboardAroundPlayerResult result)
    {
        if (FirstOf(result) is not { } own)
        {
            return;
        }
        weeklyLeaderboardPosition = own;
        previousWeekleyRank = SwapRank(WeeklyRankKey, own.Position);
        GameBackend.Current.GetLeaderboard(Top(StatisticNames.DistanceWeekly), top =>
        {
            weeklyLeaderboard = top.Leaderboard;
            Log.i("Weekly Leaderboard Downloaded");
            EnableTab(WeeklyLeaderboardButton, true);
        }, error => TopFailed("weekly", error, shown: false));
    }

    private void GlobalOwnEntry(GetLeaderboardAroundPlayerResult result)
    {
        if (FirstOf(result) is not { } own)
        {
            return;
        }
        var data = DataManager.Existing;
        var sync = data != null ? data.ReconcileHighScore(own.StatValue) : HighScoreSync.Agreed;
        if (sync == HighScoreSync.TookCloudValue)
        {
            RequestGlobalOwnEntry();
            return;
        }
        if (sync == HighScoreSync.UploadingLocalValue)
        {
            return;
        }
        StopAllRoutines();
        globalLeaderboardPosition = own;
        previousGlobalRank = SwapRank(GlobalRankKey, own.Position);
        GameBackend.Current.GetLeaderboard(Top(StatisticNames.Distance), top =>
        {
            Log.i("Global Leaderboard Downloaded");
            state = LeaderboardState.LeaderboardView;
            globalLeaderboard = top.Leaderboard;
            EnableTab(GlobalLeaderboardButton, true);
        }, error => TopFailed("overall", error, shown: true));
    }

    private void Show(LeaderboardType board, string operation, string analyticsEvent, List<PlayerLeaderboardEntry> entries,
        PlayerLeaderboardEntry? own, SceneObject? tab, SceneObject? activeTab)
    {
        if (!IsBrowsing && GameManager.Existing is not { Status: GameStatus.GameOver })
        {
            Log.w("Leaderboard is hidden | " + operation);
            return;
        }
        EngineConsole.Info("Lol,,,Game Over");
        AnalyticsManager.Instance?.Custom(analyticsEvent);
        ResetLeaderboardTabs(false);
        activeTab?.SetActive(true);
        tab?.SetActive(false);
        ProgressBar?.StopAnimation();
        LeaderboardPanelListView?.SetActive(true);
        LeaderboardPanelLoadingView?.SetActive(false);
        type = board;
        ClearListOwnRow();
        if (OnLeaderboardLoaded is null)
        {
            Log.i(">>> Event callback is null");
            return;
        }
        OnLeaderboardLoaded.Invoke(entries, own);
    }

    private void PositionFailed(BackendError error, bool shown)
    {
        Log.e("Failed to load leaderboard Position: " + error.ErrorMessage);
        if (shown)
        {
            ShowLoadingError(LoadFailedMessage);
        }
    }

    private void TopFailed(string board, BackendError error, bool shown)
    {
        Log.e("Failed to load " + board + " leaderboard : " + error.ErrorMessage);
        if (shown)
        {
            ShowLoadingError(LoadFailedMessage);
        }
    }

    private void SetStatus(string text)
    {
        StatusText = text;
        ProgressBar?.UpdateLabel(text);
    }

    /// <summary>One cycle of the loading bar: it fills in the first half of an animation to 2, then starts again.</summary>
    private void LoadingLoop()
    {
        ProgressBar?.UpdateProgress(0f);
        ProgressBar?.AnimateProgress(0f, 2f);
    }

    private static void ClearListOwnRow()
    {
        var list = LeaderboardDataController.Existing;
        if (list != null)
        {
            list.activeUserCellView = null;
            list.activeUserCellData = null;
        }
    }

    private static void EnableTab(SceneObject? tab, bool on)
    {
        var button = tab != null ? tab.GetComponent<Button>() : null;
        if (button != null)
        {
            button.Interactable = on;
        }
    }

    /// <summary>Stores the new position under the rank key and gives back the one stored before (-1 when none).</summary>
    private static int SwapRank(string key, int position)
    {
        var previous = LocalPrefs.GetInt(key, -1);
        LocalPrefs.SetInt(key, position);
        return previous;
    }

    /// <summary>The own-entry answer should hold exactly one entry; an empty one (no value yet) ends that board's load.</summary>
    private static PlayerLeaderboardEntry? FirstOf(GetLeaderboardAroundPlayerResult result) =>
        result.Leaderboard.Count > 0 ? result.Leaderboard[0] : null;

    private static GetLeaderboardAroundPlayerRequest OwnEntry(string statistic) =>
        new() { StatisticName = statistic, MaxResultsCount = 1, ProfileConstraints = s_profile };

    private GetLeaderboardRequest Top(string statistic) =>
        new() { StatisticName = statistic, StartPosition = 0, MaxResultsCount = LeaderboardCount, ProfileConstraints = s_profile };
}
