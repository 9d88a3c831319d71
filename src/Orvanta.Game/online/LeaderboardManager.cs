using System.Globalization;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Profiles;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core;
using Orvanta.Game.Telemetry;
using Orvanta.Platform.Backend;

namespace Orvanta.Game.Online;

/// <summary>
/// Loads the global, weekly and daily distance boards (the player's own entry first, then the
/// top), keeps the player's ranks, reconciles the best distance with the backend's, and hands a
/// board to whoever shows it. The panel's widgets are optional: without them the manager still
/// loads and keeps the status it would show.
/// </summary>
public class LeaderboardManager : Singleton<LeaderboardManager>
{
    public const string GlobalRankKey = "GlobalRank";
    public const string WeeklyRankKey = "WeeklyRank";
    public const string DailyRankKey = "DailyRank";
    public const string SkipUserNameKey = "SkipUserName";
    public const string LoadFailedMessage = "Failed to load leaderboard!.. Please try again";
    public const string UpdateNameToast = "Update your Username in Settings Panel";

    public SceneObject? LeaderboardPanel;
    public SceneObject? LeaderboardPanelLoadingView;
    public SceneObject? LeaderboardPanelListView;
    public SceneObject? SetUsernamePanel;
    public LeaderboardState state = LeaderboardState.LeaderboardView;
    public List<PlayerLeaderboardEntry> globalLeaderboard = [];
    public List<PlayerLeaderboardEntry> weeklyLeaderboard = [];
    public List<PlayerLeaderboardEntry> dailyLeaderboard = [];
    public PlayerLeaderboardEntry? globalLeaderboardPosition;
    public PlayerLeaderboardEntry? weeklyLeaderboardPosition;
    public PlayerLeaderboardEntry? dailyLeaderboardPosition;
    public int LeaderboardCount = 100;
    public int previousGlobalRank = -1;
    public int previousWeekleyRank = -1;
    public int previousDailyRank = -1;
    public LeaderboardType type;
    public bool skipUsernameAllowedFlag;

    private static readonly PlayerProfileViewConstraints s_profile = new() { ShowDisplayName = true, ShowLocations = true };

    /// <summary>A board for the list: its entries and the player's own entry.</summary>
    public event Action<List<PlayerLeaderboardEntry>, PlayerLeaderboardEntry?>? OnLeaderboardLoaded;

    /// <summary>The loading view's status line as last set.</summary>
    public string StatusText { get; private set; } = string.Empty;

    protected override void OnFirstFrame() => state = LeaderboardState.LeaderboardView;

    public void LoadingView()
    {
        LeaderboardPanel?.SetActive(true);
        LeaderboardPanelLoadingView?.SetActive(true);
        LeaderboardPanelListView?.SetActive(false);
        StatusText = "Saving Score...";
    }

    public void LoggingInMessage() => StatusText = "Logging in..";

    public void ShowLoadingError(string error)
    {
        StopAllRoutines();
        StatusText = error;
    }

    public void CancelLoading()
    {
        StopAllRoutines();
        CancelInvokes();
    }

    public void DelayedLoadLeader(float delay)
    {
        StatusText = "Loading Leaderboard...";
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
        LeaderboardPanel?.SetActive(state == LeaderboardState.LeaderboardView);
        SetUsernamePanel?.SetActive(state == LeaderboardState.NewUserNameView);
    }

    /// <summary>Requests all three boards: each one's own entry, then its top; answers come in any order.</summary>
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
    }

    public void ShowGlobalLeaderboard() => Show(LeaderboardType.Global, "ShowGlobalLeaderboard", "show_overall_leaderboard", globalLeaderboard, globalLeaderboardPosition);

    public void ShowWeeklyLeaderboard() => Show(LeaderboardType.Weekly, "ShowWeeklyLeaderboard", "show_weekly_leaderboard", weeklyLeaderboard, weeklyLeaderboardPosition);

    public void ShowDailyLeaderboard() => Show(LeaderboardType.Daily, "ShowDailyLeaderboard", "show_daily_leaderboard", dailyLeaderboard, dailyLeaderboardPosition);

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
            AnalyticsManager.Instance?.Custom("leaderboard_sync_complete");
            ShowDailyLeaderboard();
        }, error => TopFailed("daily", error, shown: true));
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
        }, error => TopFailed("overall", error, shown: true));
    }

    private void Show(LeaderboardType board, string operation, string analyticsEvent, List<PlayerLeaderboardEntry> entries,
        PlayerLeaderboardEntry? own)
    {
        if (GameManager.Existing is not { Status: GameStatus.GameOver })
        {
            Log.w("Leaderboard is hidden | " + operation);
            return;
        }
        EngineConsole.Info("Lol,,,Game Over");
        AnalyticsManager.Instance?.Custom(analyticsEvent);
        LeaderboardPanelListView?.SetActive(true);
        LeaderboardPanelLoadingView?.SetActive(false);
        type = board;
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
