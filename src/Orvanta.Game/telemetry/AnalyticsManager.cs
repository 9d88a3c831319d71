using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Orvanta.Backend.Contracts.Events;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Storage;
using Orvanta.Engine.Timing;
using Orvanta.Game.Ads.RemoteConfig;
using Orvanta.Game.Core;
using Orvanta.Game.Online;
using Orvanta.Platform.Analytics;

namespace Orvanta.Game.Telemetry;

/// <summary>
/// Reports analytics events to every destination: the local event log, the parameter-list and
/// app-event services (off in the desktop build), and the backend as player events. Lives across
/// scenes; the destinations are made when it is created unless a test handed in its own.
/// </summary>
public partial class AnalyticsManager : Singleton<AnalyticsManager>
{
    public const string PlayerEventFailedMessage = ">>>>>>>>>> Failed to playfab event : ";
    public const int MaxSlugLength = 45;

    private EventLogFile? _eventLog;
    private ParameterListAnalytics? _parameterList;
    private AppEventAnalytics? _appEvents;

    public EventLogFile EventLog => _eventLog ??= new EventLogFile(Runtime.Require().Application.DataFolder, Runtime.Require().Logs);

    public ParameterListAnalytics ParameterList => _parameterList ??= new ParameterListAnalytics(null, Runtime.Require().Logs);

    public AppEventAnalytics AppEvents => _appEvents ??= new AppEventAnalytics(null, Runtime.Require().Logs);

    /// <summary>Replaces the destinations (tests, or a build with the outside services configured).</summary>
    public void UseDestinations(EventLogFile eventLog, ParameterListAnalytics parameterList, AppEventAnalytics appEvents)
    {
        _eventLog = eventLog;
        _parameterList = parameterList;
        _appEvents = appEvents;
    }

    protected override void OnCreated()
    {
        if (KeptCopy.Exists(this))
        {
            Destroy(SceneObject);
            return;
        }
        SceneObject.KeepAcrossSceneLoads();
        _ = Instance;
    }

    protected override void OnFirstFrame()
    {
        SceneObject.KeepAcrossSceneLoads();
        ActivateAppEvents();
    }

    protected override void OnAppPause(bool paused)
    {
        if (!paused)
        {
            ActivateAppEvents();
        }
    }

    /// <summary>Sends one event to every destination; <paramref name="skipPlayFab"/> keeps it from the backend only.</summary>
    // Once a run: optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Custom(string message, IReadOnlyDictionary<string, object>? customParams = null, bool skipPlayFab = false)
    {
        EventLog.Custom(message, customParams);
        if (customParams is not null)
        {
            ParameterList.LogEvent(message, customParams);
        }
        else
        {
            ParameterList.LogEvent(message);
        }
        AppEvents.LogAppEvent(message, customParams);
        if (skipPlayFab)
        {
            return;
        }
        var request = new WriteClientPlayerEventRequest
        {
            EventName = GenerateSlug(message),
            Body = customParams is null ? null : new Dictionary<string, object?>(customParams!, StringComparer.Ordinal),
        };
        var withParameters = customParams is not null;
        GameBackend.Current.WritePlayerEvent(request, null, error =>
        {
            // The backend's own refusals are ignored; a request that never left (no login, no network) is worth a line.
            if (error.HttpCode != 0)
            {
                return;
            }
            if (withParameters)
            {
                Log.w(PlayerEventFailedMessage + error.ErrorMessage);
            }
            else
            {
                EngineConsole.Info(PlayerEventFailedMessage + error.ErrorMessage);
            }
        });
    }

    /// <summary>Reports the session count as the "session_count" statistic; the answer arrives later on its own.</summary>
    public IEnumerator<Wait> SessionStart(int session)
    {
        Log.e("SessionStart Called");
        GameBackend.Current.UpdatePlayerStatistics(
            new UpdatePlayerStatisticsRequest
            {
                Statistics = [new StatisticUpdate { StatisticName = StatisticNames.SessionCount, Value = session }],
            },
            _ => Log.i("User Session Count Updated: " + session.ToString(CultureInfo.InvariantCulture)),
            static error => EngineConsole.Error(error.GenerateErrorReport()));
        yield return Wait.NextFrame;
    }

    /// <summary>
    /// The backend form of an event name: lower case, only ASCII letters, digits, blanks and
    /// underscores kept, blanks squeezed and trimmed, at most 45 characters, blanks as underscores.
    /// </summary>
    public static string GenerateSlug(string phrase)
    {
        ArgumentNullException.ThrowIfNull(phrase);
        var slug = phrase.ToLower(CultureInfo.CurrentCulture);
        slug = NotSlugCharacter().Replace(slug, "");
        slug = WhiteSpaceRun().Replace(slug, " ").Trim();
        slug = slug[..Math.Min(slug.Length, MaxSlugLength)].Trim();
        return WhiteSpace().Replace(slug, "_");
    }

    /// <summary>Seconds since 1970-01-01 UTC with their fraction, as text in the device's number format.</summary>
    public static string GetEpoch() =>
        (TimeProvider.System.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalSeconds.ToString("G15", CultureInfo.CurrentCulture);

    public static bool IsConnectedToInternet() => Utils.IsConnectedToInternet();

    /// <summary>The standard game-start event and the platform's version event, to the local event log only.</summary>
    public void GameStart()
    {
        EventLog.GameStart();
        EventLog.Custom("android " + Runtime.Require().Application.Version, null);
    }

    public void TapToPlay()
    {
        var data = DataManager.Existing;
        if (data != null && !data.gameStart)
        {
            data.gameStart = true;
        }
    }

    public void ReportScreenVisit(string screenName, string currentScreenName) => EventLog.ScreenVisit(screenName, currentScreenName);

    public void Retry() => Custom("game_retry", new Dictionary<string, object>(StringComparer.Ordinal)
    {
        ["total_tile"] = LocalPrefs.GetInt("TotalTileCount", 0),
        ["total_gem"] = LocalPrefs.GetInt("TotalGemCount-2", 0),
        ["total_tap"] = LocalPrefs.GetInt(DataManager.TapCounterKey, 0),
        ["total_games"] = LocalPrefs.GetInt(DataManager.GamesPlayedKey, 0),
    });

    public void Resume() => Custom("game_resume");

    public void InterstitialTrigger() => Custom("interstitial_trigger");

    public void InterstitialShown() => Custom("interstitial_shown");

    public void GameOver(int score)
    {
        var data = DataManager.Existing;
        Custom("game_over", new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["run_time"] = data?.secondsPlayedPerRun ?? 0f,
            ["session_time"] = data?.secondsPlayedPerSession ?? 0f,
            ["score"] = score,
            ["session"] = data?.sessionCounter ?? 0,
            ["high_score"] = LocalPrefs.GetInt("HiScore", 0),
            ["games_played"] = LocalPrefs.GetInt(DataManager.GamesPlayedKey, 0),
            ["distance"] = data?.distanceCounter ?? 0,
        });
    }

    public void DeviceQuality(int index)
    {
        var device = Runtime.Require().Device;
        Custom("DeviceQuality", new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["model"] = device.Model,
            ["quality_index"] = index,
            ["device_name"] = device.Name,
            ["device_type"] = "desktop",
            ["os_version"] = device.OperatingSystem,
            ["system_memory"] = device.MemoryMegabytes,
            ["graphics_memory"] = 0,
            ["processor_count"] = device.ProcessorCount,
            ["shader_level"] = 0,
        });
    }

    private void ActivateAppEvents()
    {
        var appEvents = AppEvents;
        if (appEvents.IsInitialized)
        {
            appEvents.ActivateApp();
        }
        else
        {
            appEvents.Initialize(appEvents.ActivateApp);
        }
    }

    [GeneratedRegex(@"[^a-z0-9\s_]")]
    private static partial Regex NotSlugCharacter();

    [GeneratedRegex(@"\s+")]
    private static partial Regex WhiteSpaceRun();

    [GeneratedRegex(@"\s")]
    private static partial Regex WhiteSpace();
}
