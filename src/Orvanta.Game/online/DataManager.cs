using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Orvanta.Backend.Contracts.CloudScript;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.UserData;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core;
using Orvanta.Game.Replays;
using Orvanta.Game.Telemetry;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.Online;

/// <summary>
/// The player's play counters of the run and of the session, the lasting totals in the local
/// preferences, and the upload of a finished run to the backend. Lives on its own object for the
/// whole session.
/// </summary>
public class DataManager : Singleton<DataManager>
{
    public const string GamesPlayedKey = "GamesPlayed";
    public const string TapCounterKey = "TapCounter";
    public const string TotalGemCountKey = "TotalGemCount";
    public const string SessionsCountKey = "sessions_count";
    public const string NoInternetMessage = "Internet connection is required to load leaderboard!";
    public const float RetryDelay = 2f;

    /// <summary>The member of the "GameEnd" parameter that carries the run's replay.</summary>
    public const string ReplayMember = "replay";

    public float secondsPlayedPerSession;

    public float secondsPlayedPerRun;

    public int gamesPlayedPerSession;

    public int distanceCounter;

    public int sessionCounter;

    public int tapCounter;

    public int gamesPlayed;

    public int gemCounter;

    public int totalGemCount;

    /// <summary>The UTC day of the daily challenge when the run being saved was that day's run; null otherwise.</summary>
    public string? DailyRun { get; private set; }

    /// <summary>The replay of the run being saved, sent with "GameEnd" so the backend can fly it again; null when there is none.</summary>
    public Replay? RunReplay { get; private set; }

    /// <summary>Best distance known locally in this session; 0 until the first game over.</summary>
    public int maxDistance;

    public bool gameStart;

    protected override void OnCreated()
    {
        if (KeptCopy.Exists(this))
        {
            Destroy(SceneObject);
        }
    }

    protected override void OnFirstFrame() => SceneObject.KeepAcrossSceneLoads();

    /// <summary>Run start: counts the session and reports it.</summary>
    public virtual void Init()
    {
        gamesPlayed = LocalPrefs.GetInt(GamesPlayedKey, 0);
        var sessions = LocalPrefs.GetInt(SessionsCountKey, 0) + 1;
        LocalPrefs.SetInt(SessionsCountKey, sessions);
        // Saved beside the frame: the first tap or the retry must not wait for the disk.
        LocalPrefs.SaveInBackground();
        var analytics = AnalyticsManager.Instance;
        analytics?.StartRoutine(analytics.SessionStart(sessions));
        Log.i("GameStart");
    }

    /// <summary>A restart or a return home: the run's counters start again.</summary>
    public virtual void Reset()
    {
        distanceCounter = 0;
        gemCounter = 0;
        tapCounter = 0;
        secondsPlayedPerRun = 0f;
        gamesPlayedPerSession++;
    }

    // Once a run (the crash): optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public virtual void SaveGamesPlayed()
    {
        gamesPlayed = LocalPrefs.GetInt(GamesPlayedKey, 0) + 1;
        LocalPrefs.SetInt(GamesPlayedKey, gamesPlayed);
        // Saved beside the frame: the crash frame must not wait for the disk.
        LocalPrefs.SaveInBackground();
    }

    /// <summary>
    /// Keeps the finished run: the totals are taken now and written to disk beside the frame,
    /// atomically (quitting and the end of the process wait for the write), then the run is uploaded.
    /// </summary>
    // Once a run: optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public virtual void Save()
    {
        RunReplay = Runtime.Require().Scenes.FindFirst<RunRecorder>()?.Last;
        DailyRun = RunReplay?.Daily;
        LocalPrefs.SetInt(TapCounterKey, LocalPrefs.GetInt(TapCounterKey, 0) + tapCounter);
        totalGemCount = LocalPrefs.GetInt(TotalGemCountKey, 0) + gemCounter;
        LocalPrefs.SetInt(TotalGemCountKey, totalGemCount);
        LocalPrefs.SaveInBackground();
        SaveDataToPlayFab(-1);
    }

    /// <summary>
    /// Uploads the eight statistics; <paramref name="newScore"/> -1 sends the run's distance as the
    /// best, any other value sends that. Without a network nothing is sent or retried; without a
    /// login a silent login starts and the whole upload runs again 2 s later.
    /// </summary>
    public virtual void SaveDataToPlayFab(int newScore)
    {
        var board = LeaderboardManager.Existing;
        board?.ShowNameChangeView();
        board?.LoadingView();
        AppRating.Existing?.CheckReviewAndOpen();
        EngineConsole.Info("Saving Statistics");
        if (!AnalyticsManager.IsConnectedToInternet())
        {
            board?.ShowLoadingError(NoInternetMessage);
            return;
        }
        var client = GameBackend.Current;
        if (!client.IsClientLoggedIn())
        {
            var auth = PlayFabAuthService.Instance;
            if (auth != null && auth.isWaitingForLogin)
            {
                Log.e(">>> Player is logging in!. Retrying in 2 Seconds");
            }
            else
            {
                Log.e("!!!!! Player is not logged in!. Retrying in 2 Seconds");
                auth?.Authenticate(Authtypes.Silent);
            }
            // One retry at a time, however many runs end while logged out.
            CancelInvokes();
            Invoke(nameof(SavedDataToPlayFabWrapper), RetryDelay);
            board?.LoggingInMessage();
            return;
        }
        var distance = newScore == -1 ? distanceCounter : newScore;
        var request = new UpdatePlayerStatisticsRequest
        {
            Statistics =
            [
                Statistic(StatisticNames.Distance, distance),
                Statistic(StatisticNames.DistanceWeekly, distanceCounter),
                Statistic(StatisticNames.DistanceDaily, distanceCounter),
                Statistic(StatisticNames.Gem, totalGemCount),
                Statistic(StatisticNames.TotalGames, LocalPrefs.GetInt(GamesPlayedKey, 0)),
                Statistic(StatisticNames.GamesPerSession, gamesPlayedPerSession),
                Statistic(StatisticNames.SessionDuration, (int)secondsPlayedPerSession),
                Statistic(StatisticNames.GameplayDuration, (int)secondsPlayedPerRun),
            ],
        };
        // A daily challenge run also counts on its day's board; once the day is over it is too late.
        if (newScore == -1 && DailyRun is { } day && day == DailyChallenge.DateText(DailyChallenge.Today(Runtime.Require())))
        {
            request.Statistics!.Add(Statistic(StatisticNames.DailyChallenge, distanceCounter));
        }
        // The run's report is taken with the upload: a restart before the answer arrives clears the counters.
        var runParameters = RunParameters();
        var replay = newScore == -1 ? RunReplay : null;
        client.UpdatePlayerStatistics(request, _ => StatisticsSaved(newScore, runParameters, replay),
            static error => EngineConsole.Error(error.GenerateErrorReport()));
    }

    /// <summary>The retry timer's target.</summary>
    public void SavedDataToPlayFabWrapper() => SaveDataToPlayFab(-1);

    /// <summary>Sends text records to the player's backend user data.</summary>
    public void SavePlayerData(Dictionary<string, string> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var records = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var (key, value) in data)
        {
            records[key] = value;
        }
        GameBackend.Current.UpdateUserData(new UpdateUserDataRequest { Data = records }, null, static error =>
        {
            EngineConsole.Error("Got error saving user data ");
            EngineConsole.Error(error.GenerateErrorReport());
        });
    }

    /// <summary>
    /// Compares the local best with the backend's best distance <paramref name="cloud"/>; the larger
    /// wins both ways. A higher backend value becomes the local best at once; a higher local value
    /// is uploaded.
    /// </summary>
    public HighScoreSync ReconcileHighScore(int cloud)
    {
        var local = maxDistance;
        if (local == 0 || local == cloud)
        {
            return HighScoreSync.Agreed;
        }
        Log.d(string.Format(CultureInfo.InvariantCulture, "Leaderboard data sync failed. Retrying.. {0} and {1} ", cloud, local));
        if (local < cloud)
        {
            EngineConsole.Info("Updating Local Value");
            maxDistance = cloud;
            LocalPrefs.SetInt(SingleHighScoreManager.HighScoreKey, cloud);
            LocalPrefs.Save();
            return HighScoreSync.TookCloudValue;
        }
        EngineConsole.Info("Updating Cloud Value to: " + local.ToString(CultureInfo.InvariantCulture));
        SaveDataToPlayFab(local);
        return HighScoreSync.UploadingLocalValue;
    }

    /// <summary>The run parameters reported at the end of a run, in their fixed order.</summary>
    public Dictionary<string, object> RunParameters() => new(StringComparer.Ordinal)
    {
        ["d"] = distanceCounter,
        ["gps"] = gamesPlayedPerSession,
        ["gd"] = secondsPlayedPerRun,
        ["tp"] = tapCounter,
        ["av"] = Runtime.Require().Application.Version,
        ["td"] = AnalyticsManager.GetEpoch(),
    };

    private void StatisticsSaved(int newScore, Dictionary<string, object> parameters, Replay? replay)
    {
        CancelInvokes();
        AnalyticsManager.Instance?.Custom("game_over", parameters, skipPlayFab: true);
        var functionParameter = parameters;
        if (replay is not null)
        {
            functionParameter = new Dictionary<string, object>(parameters, StringComparer.Ordinal) { [ReplayMember] = ForVerification(replay) };
        }
        GameBackend.Current.ExecuteCloudScript(new ExecuteCloudScriptRequest
        {
            FunctionName = CloudFunctionNames.GameEnd,
            FunctionParameter = functionParameter,
            RevisionSelection = "Live",
            GeneratePlayStreamEvent = true,
        }, null, null);
        Log.i("User Statistics Updated : " + Convert.ToString(parameters["d"], CultureInfo.InvariantCulture));
        LeaderboardManager.Existing?.DelayedLoadLeader(newScore == -1 ? 2.5f : 3f);
    }

    /// <summary>The replay as the backend checks it: without the vehicle's path, which only a ghost needs.</summary>
    public static JsonElement ForVerification(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        using var buffer = new MemoryStream();
        ReplayFile.Write(replay with { Track = [] }, buffer);
        using var document = JsonDocument.Parse(buffer.ToArray());
        return document.RootElement.Clone();
    }

    private static StatisticUpdate Statistic(string name, int value) => new() { StatisticName = name, Value = value };
}
