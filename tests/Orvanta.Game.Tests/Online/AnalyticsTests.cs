/*
 * Follows an analytics event from AnalyticsManager to its four receivers: the backend, the event
 * log file, a service taking a parameter list and an app events service. The two services are
 * replaced by recorders at the end of the class, the backend by a scripted transport, and the log
 * is read back from disk. Each test raises events, steps the game and compares what each receiver
 * got, since names and parameters are treated differently along the way.
 */
using System.Globalization;
using Orvanta.Backend.Contracts.Events;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.Objects;
using Orvanta.Game.Telemetry;
using Orvanta.Platform.Analytics;
using Orvanta.Platform.Backend.Scripted;

namespace Orvanta.Game.Tests.Online;

public sealed class AnalyticsTests : IDisposable
{
    private readonly OnlineFixture _online = new();
    private readonly ListSdk _list = new();
    private readonly AppEventsSdk _appEvents = new();
    private readonly EventLogFile _eventLog;
    private readonly AnalyticsManager _analytics;

    /// <summary>
    /// The destinations are set before the first step, so the manager has them when it starts. The
    /// login comes next because the backend call is refused without credentials, and the handler
    /// then answers each event sent.
    /// </summary>
    public AnalyticsTests()
    {
        _eventLog = new EventLogFile(_online.Game.DataFolder, _online.Game.Runtime.Logs);
        _analytics = new SceneObject("Analytics").AddComponent<AnalyticsManager>();
        _analytics.UseDestinations(_eventLog, new ParameterListAnalytics(_list, _online.Game.Runtime.Logs),
            new AppEventAnalytics(_appEvents, _online.Game.Runtime.Logs));
        _online.Game.Step();
        _online.LogIn();
        _online.Transport.SetHandler(ClientOperations.WritePlayerEvent, static _ => ScriptedAnswer.Success(new WriteEventResponse { EventId = "1" }));
    }

    /// <summary>
    /// Letters outside a to z are dropped, so "Über" becomes "ber", and a run of blanks becomes one
    /// underscore with none left at the ends. In the last row the cut at 45 characters falls just
    /// after an underscore, which is removed too, leaving 44.
    /// </summary>
    [Theory]
    [InlineData("Review Clicked", "review_clicked")]
    [InlineData("DeviceQuality", "devicequality")]
    [InlineData("purchase_copter_3", "purchase_copter_3")]
    [InlineData("Über Level!", "ber_level")]
    [InlineData("  game   over\t now ", "game_over_now")]
    [InlineData("!!!", "")]
    [InlineData("a very long event name that goes on and on well past the limit x", "a_very_long_event_name_that_goes_on_and_on_we")]
    [InlineData("forty-four characters then a blank at the cut zzz", "fortyfour_characters_then_a_blank_at_the_cut")]
    public void Slugs_keep_lower_case_letters_digits_and_underscores_within_45_characters(string phrase, string slug)
    {
        var result = AnalyticsManager.GenerateSlug(phrase);

        Assert.Equal(slug, result);
        Assert.True(result.Length <= 45);
        Assert.False(result.EndsWith('_'));
    }

    [Fact]
    public void An_event_without_parameters_goes_to_every_destination_and_to_the_backend_under_its_slug()
    {
        _analytics.Custom("Review Panel Showed");
        _online.Game.Step();

        var sent = Assert.Single(_online.Sent(ClientOperations.WritePlayerEvent)).Read<WriteClientPlayerEventRequest>();
        // Only the backend gets the slug; the other destinations get the phrase as it was passed.
        Assert.Equal("review_panel_showed", sent.EventName);
        // Without parameters the body is null, not an empty dictionary.
        Assert.Null(sent.Body);
        Assert.Equal(("Review Panel Showed", 0), (_list.Events[0].Name, _list.Events[0].Parameters.Count));
        Assert.Equal("Review Panel Showed", _appEvents.Events[0].Name);
        Assert.Contains("\"event\":\"Review Panel Showed\"", ReadLog(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Past the limit the list is not shortened: with 11 parameters the service still gets the
    /// event, but with none of them.
    /// </summary>
    [Theory]
    [InlineData(10, 10)]
    [InlineData(11, 0)]
    public void The_parameter_list_service_gets_at_most_ten_parameters_the_others_get_all(int count, int listed)
    {
        var parameters = new Dictionary<string, object>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            parameters["p" + i.ToString(CultureInfo.InvariantCulture)] = i;
        }

        _analytics.Custom("many", parameters);
        _online.Game.Step();

        Assert.Equal(listed, _list.Events[0].Parameters.Count);
        if (listed > 0)
        {
            // The list service receives values as text, so the number 9 arrives as "9".
            Assert.Equal(new AnalyticsParameter("p9", "9"), _list.Events[0].Parameters[9]);
        }
        Assert.Equal(count, _appEvents.Events[0].Parameters!.Count);
        Assert.Equal(count, _online.Sent(ClientOperations.WritePlayerEvent)[0].Read<WriteClientPlayerEventRequest>().Body!.Count);
        // Looks for the last parameter, "p10":10 when there are 11, so a log that stopped at ten
        // would fail. The number stands without quotes, unlike in the list service.
        Assert.Contains("\"p" + (count - 1).ToString(CultureInfo.InvariantCulture) + "\":" + (count - 1).ToString(CultureInfo.InvariantCulture),
            ReadLog(), StringComparison.Ordinal);
    }

    [Fact]
    public void Events_withheld_from_the_backend_still_reach_the_other_destinations()
    {
        _analytics.Custom("game_start", new Dictionary<string, object> { ["ts"] = AnalyticsManager.GetEpoch() }, skipPlayFab: true);
        _online.Game.Step();

        Assert.Empty(_online.Sent(ClientOperations.WritePlayerEvent));
        Assert.Single(_list.Events);
        Assert.Single(_appEvents.Events);
    }

    [Fact]
    public void A_refusal_before_login_is_logged_and_backend_answers_are_ignored()
    {
        _online.Client.ForgetAllCredentials();
        _analytics.Custom("with", new Dictionary<string, object> { ["a"] = 1 });
        _analytics.Custom("without");
        _online.Game.Step();

        Assert.Contains("<color=blue> Warning </color> : >>>>>>>>>> Failed to playfab event : Must be logged in to call this method", _online.Lines);
        // The message is expected twice, once with the coloured warning prefix and once bare.
        // Contains compares whole lines here, so the first line does not satisfy this check.
        Assert.Contains(">>>>>>>>>> Failed to playfab event : Must be logged in to call this method", _online.Lines);

        _online.LogIn();
        _online.Transport.SetHandler(ClientOperations.WritePlayerEvent, static _ => ScriptedAnswer.Error(ErrorCodes.InvalidParams, "EventName must be 1-64 letters"));
        // This name has an empty slug and the backend answers with an error. Unlike the refusal
        // before login, that answer must leave no line in the log.
        _analytics.Custom("!!!");
        _online.Game.Step();
        Assert.DoesNotContain(_online.Lines, l => l.Contains("EventName must be", StringComparison.Ordinal));
    }

    [Fact]
    public void The_app_events_service_is_started_and_activated_again_when_the_game_returns_to_the_front()
    {
        // The one activation so far comes from the constructor's first step. Pausing and resuming
        // together add just one more.
        Assert.Equal(1, _appEvents.Activations);

        _online.Game.Runtime.SetApplicationPaused(true);
        _online.Game.Runtime.SetApplicationPaused(false);

        Assert.Equal(2, _appEvents.Activations);
    }

    [Fact]
    public void The_epoch_is_the_current_unix_time_with_its_fraction()
    {
        // The text is parsed in the current culture, so GetEpoch has to write its decimal
        // separator in that culture as well. The five seconds either way allow for a slow run.
        var epoch = double.Parse(AnalyticsManager.GetEpoch(), CultureInfo.CurrentCulture);

        Assert.InRange(epoch, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 5);
    }

    public void Dispose() => _online.Dispose();

    /// <summary>
    /// Flush has to come before the read, or events not yet written to disk would be missing from
    /// the text.
    /// </summary>
    private string ReadLog()
    {
        EventLogFile.Flush();
        return File.ReadAllText(_eventLog.FilePath);
    }

    private sealed class ListSdk : IParameterListSdk
    {
        public List<(string Name, IReadOnlyList<AnalyticsParameter> Parameters)> Events { get; } = [];

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, parameters));
    }

    private sealed class AppEventsSdk : IAppEventsSdk
    {
        public List<(string Name, IReadOnlyDictionary<string, object>? Parameters)> Events { get; } = [];

        public int Activations { get; private set; }

        public bool IsInitialized { get; private set; }

        /// <summary>
        /// Calls back within the same call, so no test has to wait for the service to become ready.
        /// </summary>
        public void Initialize(Action onInitialized)
        {
            IsInitialized = true;
            onInitialized();
        }

        public void ActivateApp() => Activations++;

        public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters) => Events.Add((name, parameters));
    }
}
