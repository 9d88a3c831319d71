using System.Text;
using System.Text.Json;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Scripting;
using Orvanta.Game.World.Autopilot;

namespace Orvanta.Desktop;

/// <summary>The one JSON line a counted or scripted run prints when it stops.</summary>
public static class RunReport
{
    /// <summary>
    /// Ends a run: writes the UI dump when <c>--ui-dump</c> asks for one and prints the closing line.
    /// Returns the exit code: <paramref name="exitCode"/>, or the script failure code when the dump cannot be written.
    /// </summary>
    public static int Close(Runtime world, CommandLine options, RunTally tally, long frames, double wallSeconds, int exitCode, TextWriter output, TextWriter error)
    {
        if (options.UiDump is { } path)
        {
            try
            {
                UIDump.WriteFile(world, path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error.WriteLine($"--ui-dump {path}: the UI dump cannot be written: {ex.Message}");
                exitCode = ScriptRunner.FailureExitCode;
            }
        }
        output.WriteLine(Line(frames, RunSummary.Read(world, tally), wallSeconds));
        return exitCode;
    }

    /// <summary>
    /// frames run, runs started, best distance and coins of those runs, simulated seconds; then what
    /// the game keeps and shows at the end; real seconds last, the one figure a replay does not repeat.
    /// </summary>
    public static string Line(long frames, RunSummary summary, double wallSeconds)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", frames);
            json.WriteNumber("runs", summary.Runs);
            json.WriteNumber("bestDistance", summary.BestDistance);
            json.WriteNumber("coins", summary.Coins);
            json.WriteNumber("firstRunSeconds", Math.Round(summary.FirstRunSeconds, 2));
            json.WriteNumber("simSeconds", Math.Round(frames / 60.0, 3));
            json.WriteNumber("totalCoins", summary.TotalCoins);
            json.WriteNumber("highscore", summary.Highscore);
            json.WriteNumber("vehicle", summary.Vehicle);
            json.WriteString("screen", summary.Screen);
            WriteText(json, "music", summary.Music);
            json.WriteBoolean("loggedIn", summary.LoggedIn);
            WriteText(json, "playerId", summary.PlayerId);
            json.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteText(Utf8JsonWriter json, string name, string? value)
    {
        if (value is null)
        {
            json.WriteNull(name);
        }
        else
        {
            json.WriteString(name, value);
        }
    }
}
