/*
 * Checks the analytics adapters: services without configuration, the conversion of parameters to
 * text, and the event log file with its rotation and failure handling. Log messages go to a memory
 * sink so that tests can count them. Events are handed to the log first and written later, so a
 * test calls EventLogFile.Flush before it reads the file. Each test works in its own temporary
 * folder.
 */
using System.Text.Json;
using Orvanta.Engine.Diagnostics;
using Orvanta.Platform.Analytics;

namespace Orvanta.Platform.Tests.Analytics;

public sealed class AnalyticsAdapterTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps tests that run at the same time out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orvanta-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly DebugConsole _console;

    public AnalyticsAdapterTests()
    {
        Directory.CreateDirectory(_folder);
        _console = new DebugConsole(_log);
    }

    [Fact]
    public void Unconfigured_services_say_once_that_they_are_off_and_take_nothing()
    {
        var list = new ParameterListAnalytics(null, _console);
        var appEvents = new AppEventAnalytics(null, _console);
        var ran = false;

        list.LogEvent("e", new Dictionary<string, object> { ["a"] = 1 });
        appEvents.Initialize(() => ran = true);
        appEvents.LogAppEvent("e", null);

        // One message from each service, in the order used, although the second one was called
        // twice.
        Assert.Equal([ParameterListAnalytics.OffMessage, AppEventAnalytics.OffMessage], _log.TextsAt(LogLevel.Info));
        Assert.False(appEvents.IsInitialized);
        Assert.False(ran);
    }

    /// <summary>
    /// Ten entries is the limit for the whole list: with 11 the result is empty, not cut down to
    /// the first ten.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 10)]
    [InlineData(11, 0)]
    [InlineData(30, 0)]
    public void The_parameter_list_holds_every_entry_as_text_up_to_ten(int count, int expected)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            map["k" + i] = i % 2 == 0 ? 1.5f : "v";
        }

        var list = ParameterListAnalytics.BuildParameters(map);

        Assert.Equal(expected, list.Count);
        if (expected > 0)
        {
            // Numbers become text with a decimal point, so 1.5f gives "1.5", and the entries keep
            // the order in which they were added.
            Assert.Equal(new AnalyticsParameter("k0", "1.5"), list[0]);
            Assert.Equal(new AnalyticsParameter("k1", "v"), list[1]);
        }
    }

    [Fact]
    public void The_event_log_writes_one_json_line_per_event_and_rotates_past_its_limit()
    {
        var clock = new FixedClock(new DateTimeOffset(2025, 3, 1, 12, 0, 0, TimeSpan.Zero));
        // The fixed clock makes the time stamp predictable, and the small limit forces a rotation
        // after a few lines.
        var log = new EventLogFile(_folder, _console, clock, maxBytes: 400);

        log.Custom("game_over", new Dictionary<string, object> { ["d"] = 250, ["gd"] = 12.9f, ["av"] = "1.0.0", ["bad"] = float.NaN });
        log.ScreenVisit("Leaderboard", "Home");
        log.GameStart();
        EventLogFile.Flush();

        var lines = File.ReadAllLines(log.FilePath);
        Assert.Equal(3, lines.Length);
        using (var first = JsonDocument.Parse(lines[0]))
        {
            Assert.Equal("2025-03-01T12:00:00.0000000Z", first.RootElement.GetProperty("time").GetString());
            Assert.Equal("game_over", first.RootElement.GetProperty("event").GetString());
            Assert.Equal(250, first.RootElement.GetProperty("parameters").GetProperty("d").GetInt32());
            // JSON has no number for NaN, so it is written as a string and the line still parses.
            Assert.Equal("NaN", first.RootElement.GetProperty("parameters").GetProperty("bad").GetString());
        }
        Assert.Contains("\"from_screen\":\"Home\"", lines[1], StringComparison.Ordinal);

        // Every line carries a full time stamp and takes more than 50 bytes, so ten more events
        // exceed 400 bytes and force a rotation. The newest event must then be in the current
        // file.
        for (var i = 0; i < 10; i++)
        {
            log.Custom("event_" + i, null);
        }
        EventLogFile.Flush();

        Assert.True(File.Exists(log.RotatedFilePath));
        Assert.True(new FileInfo(log.FilePath).Length <= 400);
        Assert.Contains("event_9", File.ReadAllText(log.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void Events_handed_in_faster_than_the_disk_takes_them_reach_the_file_whole_and_in_order()
    {
        var log = new EventLogFile(_folder, _console);

        for (var i = 0; i < 500; i++)
        {
            log.Custom("e" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), null);
        }
        EventLogFile.Flush();

        // Parsing each line shows that none is torn or mixed with another; comparing the names in
        // sequence shows that none is lost or out of order.
        var names = File.ReadAllLines(log.FilePath).Select(line =>
        {
            using var document = JsonDocument.Parse(line);
            return document.RootElement.GetProperty("event").GetString();
        });
        Assert.Equal(Enumerable.Range(0, 500).Select(i => "e" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)), names);
    }

    [Fact]
    public void A_log_that_cannot_be_written_costs_one_warning_and_throws_nothing()
    {
        // The folder and its parent do not exist, so writing fails; two events must still give
        // only one warning.
        var log = new EventLogFile(Path.Combine(_folder, "missing", "deeper"), _console);

        log.Custom("a", null);
        log.Custom("b", null);
        EventLogFile.Flush();

        Assert.Single(_log.TextsAt(LogLevel.Warning));
    }

    public void Dispose()
    {
        // Pending writes have to finish before the folder is deleted, or they would hit a missing
        // directory.
        EventLogFile.Flush();
        Directory.Delete(_folder, recursive: true);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
