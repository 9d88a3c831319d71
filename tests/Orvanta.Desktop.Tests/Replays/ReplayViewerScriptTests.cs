/*
 * Plays the repository's script against a fresh data directory and judges the result from what the
 * run leaves behind. The closing line shows where the game ended and what was credited, one
 * element dump shows the paused viewer, and the UiDump file shows the home screen afterwards.
 * Elements reads both dumps into tuples, and Repository finds the folder that holds the script.
 */
using System.Text.Json;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Engine.Scripting;

namespace Orvanta.Desktop.Tests.Replays;

/// <summary>The repository's replay viewer script, played headless: the viewer opens, pauses, speeds up and leaves.</summary>
public class ReplayViewerScriptTests
{
    [Fact]
    public void The_viewer_script_pauses_speeds_up_and_leaves_home_with_nothing_credited()
    {
        using var folder = new TempFolder();
        // The script names a fixed folder for its files, so that path is swapped for the temporary
        // one; otherwise the paused dump read below would not be found there.
        var text = File.ReadAllText(Path.Combine(Repository(), "scripts", "replay-viewer.txt")).Replace("/tmp/orvanta-replay", folder.Path, StringComparison.Ordinal);
        var dump = folder.File("ui.json");
        using var output = new StringWriter();
        using var error = new StringWriter();

        var exitCode = HeadlessRun.Run(new CommandLine { Headless = true, Offline = true, Seed = 6, DataDir = folder.File("data"), UiDump = dump },
            output, null, Script.Parse(text, "replay-viewer.txt"), error);

        Assert.True(exitCode == 0, error.ToString());
        using var line = JsonDocument.Parse(output.ToString().Trim());
        var summary = line.RootElement;
        Assert.Equal("HomePanel", summary.GetProperty("screen").GetString());
        // Only the flown run counts: the watched one adds no run, coins or distance.
        Assert.Equal(1, summary.GetProperty("runs").GetInt32());
        // The data directory starts out new, so the totals must equal the figures of the one flown
        // run. Crediting the watched run as well would push totalCoins above coins.
        Assert.Equal(summary.GetProperty("coins").GetInt32(), summary.GetProperty("totalCoins").GetInt32());
        Assert.Equal(summary.GetProperty("bestDistance").GetInt32(), summary.GetProperty("highscore").GetInt32());
        var paused = Elements(folder.File("viewer-paused.json"));
        Assert.Contains(paused, e => e.Name == "ReplayPauseButton" && e.Interactive);
        Assert.Contains(paused, e => e.Name == "ReplayExitButton" && e.Interactive);
        Assert.Contains(paused, e => e.Text == "RESUME");
        Assert.Contains(paused, e => e.Text == "REPLAY");
        var home = Elements(dump);
        Assert.Contains(home, e => e.Name == "WatchBestButton" && e.Interactive);
        // The viewer's controls have names that start with Replay, so finding none shows that
        // leaving took them off the screen.
        Assert.DoesNotContain(home, e => e.Name.StartsWith("Replay", StringComparison.Ordinal));
    }

    /// <summary>
    /// Name and interactive must be present in each element, or GetProperty throws. Text is
    /// optional: a missing or non-string value becomes null.
    /// </summary>
    private static List<(string Name, string? Text, bool Interactive)> Elements(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        return [.. json.RootElement.EnumerateArray().Select(e => (
            e.GetProperty("name").GetString()!,
            e.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null,
            e.GetProperty("interactive").GetBoolean()))];
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds Orvanta.sln, so it does not
    /// depend on the working directory. Past the root dir becomes null and the method throws.
    /// </summary>
    private static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Orvanta.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("The repository is not above " + AppContext.BaseDirectory);
    }
}
