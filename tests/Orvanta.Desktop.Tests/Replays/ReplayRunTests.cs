/*
 * Drives HeadlessRun in this process through the Run helper, which hands back the exit code, the
 * closing JSON line and the error text. The first test records autopilot runs and compares the
 * replay file, the recording's line and the playback's line. The other two offer a file that must
 * be refused and expect the replay exit code, a reason and no closing line. Recording and playback
 * get separate data directories, so progress saved by one cannot change the other's figures.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Game.Replays;
using Orvanta.Game.World.Autopilot;

namespace Orvanta.Desktop.Tests.Replays;

/// <summary>Recording a headless run with <c>--record</c> and playing it back with <c>--replay</c>.</summary>
public class ReplayRunTests
{
    /// <summary>
    /// A minute of autopilot on each seed, the blind centre-line style on every other one so that
    /// runs end and are retried: the process's best run, first or retried, plays back to its
    /// distance and coins, and a process of a single run to the very same closing line.
    /// </summary>
    [Fact]
    public void Autopilot_runs_on_twenty_seeds_play_back_to_the_same_closing_line()
    {
        using var folder = new TempFolder();
        var retried = 0;
        for (var seed = 1; seed <= 20; seed++)
        {
            var file = folder.File($"run-{seed}.json");
            // Even seeds fly the centre-line style and odd ones look ahead. The vehicle is the
            // seed modulo 8, so seed 8 flies vehicle 0 and seed 9 vehicle 1, and twenty seeds
            // reach the indices 0 to 7.
            var (recordCode, recorded, recordError) = Run(new CommandLine
            {
                Autopilot = true,
                AutopilotStyle = seed % 2 == 0 ? AutopilotStyle.CentreLine : AutopilotStyle.LookAhead,
                Frames = 3600,
                Seed = (ulong)seed,
                Vehicle = seed % 8,
                DataDir = folder.File($"a{seed}"),
                Record = file,
            });
            var (replayCode, replayed, replayError) = Run(new CommandLine { Replay = file, DataDir = folder.File($"b{seed}") });

            Assert.True(recordCode == 0, recordError);
            Assert.True(replayCode == 0, replayError);
            var best = ReplayFile.Load(file, GameVersion.Text);
            using var original = JsonDocument.Parse(recorded);
            using var again = JsonDocument.Parse(replayed);
            // A best run of zero distance would let the comparisons below pass on empty results.
            Assert.True(best.Distance > 0, $"seed {seed}: {recorded}");
            Assert.Equal(original.RootElement.GetProperty("bestDistance").GetInt32(), best.Distance);
            Assert.Equal((best.Distance, best.Coins), (again.RootElement.GetProperty("bestDistance").GetInt32(), again.RootElement.GetProperty("coins").GetInt32()));
            // With a single run both lines describe the same flight. After retries the recording's
            // line also counts the other runs, so it cannot match the playback of the best one.
            if (original.RootElement.GetProperty("runs").GetInt32() == 1)
            {
                Assert.Equal(WithoutWallTime(recorded), WithoutWallTime(replayed));
            }
            retried += best.Start == RunStartKind.Retry ? 1 : 0;
        }
        // Keeps the test meaningful: if no best run began as a retry, playback from a retried
        // start would have gone untested.
        Assert.True(retried > 0, "no seed's best run was a retried one");
    }

    [Fact]
    public void A_replay_of_another_game_version_is_refused_with_the_reason()
    {
        using var folder = new TempFolder();
        var file = folder.File("run.json");
        Assert.Equal(0, Run(new CommandLine { Autopilot = true, Frames = 120, DataDir = folder.File("a"), Record = file }).ExitCode);
        // The version is the only value edited in a file recorded a moment ago, so the refusal
        // must come from it.
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        var current = json["version"]!.GetValue<string>();
        json["version"] = "0.0.1";
        File.WriteAllText(file, json.ToJsonString());

        var (code, line, error) = Run(new CommandLine { Replay = file, DataDir = folder.File("b") });

        Assert.Equal(HeadlessRun.ReplayExitCode, code);
        Assert.Empty(line);
        Assert.Equal(ReplayFile.OtherVersionMessage(file, "0.0.1", current), error.Trim());
    }

    [Theory]
    [InlineData("{}", "\"format\" is missing")]
    [InlineData("[1]", "it is not a JSON object")]
    [InlineData("not json", "not valid JSON")]
    public void A_file_that_is_no_replay_is_refused_and_nothing_runs(string text, string reason)
    {
        using var folder = new TempFolder();
        var file = folder.File("run.json");
        File.WriteAllText(file, text);

        var (code, line, error) = Run(new CommandLine { Replay = file, DataDir = folder.File("b") });

        Assert.Equal(HeadlessRun.ReplayExitCode, code);
        Assert.Empty(line);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Headless and Offline are forced on whatever the caller passes. The line is trimmed for
    /// parsing and for the checks that it is empty; the error text is returned untouched.
    /// </summary>
    private static (int ExitCode, string Line, string Error) Run(CommandLine options)
    {
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        using var error = new StringWriter(CultureInfo.InvariantCulture);
        var exitCode = HeadlessRun.Run(options with { Headless = true, Offline = true }, output, null, null, error);
        return (exitCode, output.ToString().Trim(), error.ToString());
    }

    /// <summary>
    /// Elapsed real time differs between equal runs, so the line is cut where that field begins,
    /// along with whatever follows it. If the field is missing, IndexOf gives -1 and the slice
    /// throws, which fails the test.
    /// </summary>
    private static string WithoutWallTime(string line) => line[..line.IndexOf(",\"wallSeconds\"", StringComparison.Ordinal)];
}
