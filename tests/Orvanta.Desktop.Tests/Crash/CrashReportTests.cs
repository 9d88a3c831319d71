/*
 * Follows an error from a throwing frame to the report on disk and on to the notice at the next
 * start. CrashReporter is attached to a headless host's runtime, and the report is tied to later
 * starts only by the data folder, so each test reuses one temporary folder across several hosts.
 * Other tests here check that the crash exit code is distinct and that PersonalData.Scrub removes
 * identifying text but leaves ordinary numbers and code names readable.
 */
using Orvanta.Desktop.Crash;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Desktop.Window;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Scripting;

namespace Orvanta.Desktop.Tests.Crash;

/// <summary>An error that escapes a frame leaves a report in the data folder, and the next start says where it is.</summary>
public sealed class CrashReportTests
{
    /// <summary>
    /// Logged in a warning and then looked for in the report, where it must appear as &lt;id&gt;.
    /// </summary>
    private const string PlayFabId = "15A3EB208DD1DE24";
    /// <summary>
    /// Logged beside the id, but must appear as &lt;redacted&gt;, so the two kinds of replacement
    /// can be told apart.
    /// </summary>
    private const string Ticket = "bej8NO59pdF-oDcTOU0hDdMeoQYqU8PWkVgFWBnLQgo";

    /// <summary>
    /// The real profile folder of whoever runs the tests, so the expected report text depends on
    /// the machine and is worked out below.
    /// </summary>
    private static readonly string s_home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    [Fact]
    public void A_throw_in_a_frame_writes_a_report_without_personal_data_and_the_next_start_tells_where_it_is_once()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        string report;
        // Both objects are closed at the end of this block, the reporter before its host, so the
        // later starts open the data folder after this run has let go of it.
        using (var host = new HeadlessHost(new RuntimeOptions { DataFolder = data, Seed = 1, ThrowOnHookFailure = false }))
        using (var crashes = CrashReporter.Attach(host.Runtime, "9.8.7"))
        {
            for (var i = 0; i < 250; i++)
            {
                host.Runtime.Logs.Info($"line {i}");
            }
            // Puts an id, a ticket and a home path into one entry, the newest, so it is sure to be
            // among the lines kept.
            host.Runtime.Logs.Warning($"logged in as {PlayFabId} with {Ticket}, saves in {Path.Combine(s_home, "game")}");
            // One frame completes before the throwing one, which gives the report's "Frame: 2".
            host.Step();
            // A posted action runs inside the next step, so the exception escapes from a frame as
            // a game error would. Its message holds another user's home path, to show that
            // scrubbing covers more than this machine's profile folder.
            host.Runtime.MainThread.Post(() => throw new InvalidOperationException("the cave ran out at /home/somebody/cave.json"));
            var thrown = Assert.Throws<InvalidOperationException>(() => host.Step());
            using var error = new StringWriter();

            // Fail writes the report, names its path on the given error writer and returns the
            // exit code for the process.
            Assert.Equal(CrashReporter.CrashExitCode, crashes.Fail(thrown, error));
            report = Assert.Single(Directory.GetFiles(crashes.Folder, "crash-*.txt"));
            Assert.Contains(report, error.ToString(), StringComparison.Ordinal);
        }

        var text = File.ReadAllText(report);
        Assert.StartsWith("Orvanta crash report\nVersion: 9.8.7\n", text, StringComparison.Ordinal);
        Assert.Contains("\nSystem: " + System.Runtime.InteropServices.RuntimeInformation.OSDescription, text, StringComparison.Ordinal);
        Assert.Contains("\nFrame: 2\n", text, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: the cave ran out at /home/<user>/cave.json", text, StringComparison.Ordinal);
        Assert.Contains("Last 200 log lines:\n[Info] line 51\n", text, StringComparison.Ordinal);
        Assert.DoesNotContain("line 50\n", text, StringComparison.Ordinal);
        // A home of "/" (a service account, a container) is no one's name and stays as it is.
        var savesIn = s_home.TrimEnd('/', '\\').Length > 1 ? Path.Combine("~", "game") : Path.Combine(s_home, "game");
        Assert.Contains("[Warning] logged in as <id> with <redacted>, saves in " + savesIn, text, StringComparison.Ordinal);
        Assert.DoesNotContain(PlayFabId, text, StringComparison.Ordinal);
        Assert.DoesNotContain(Ticket, text, StringComparison.Ordinal);
        Assert.DoesNotContain("somebody", text, StringComparison.Ordinal);
        // A home of one character or less gives nothing distinctive to search for, so the check is
        // left out.
        if (s_home.Length > 1)
        {
            Assert.DoesNotContain(s_home + Path.DirectorySeparatorChar, text, StringComparison.Ordinal);
        }

        // The next start, as the player makes it: a warning naming the report, the run goes on as ever.
        var options = new CommandLine { Headless = true, Offline = true, Frames = 3, DataDir = data };
        // The same data folder is what lets this run find the earlier report. The notice goes to
        // the error writer, leaving the output line as plain JSON.
        var (exitCode, line, startError) = RunHeadless(options);
        Assert.Equal(0, exitCode);
        Assert.StartsWith("{\"frames\":3,", line, StringComparison.Ordinal);
        Assert.Contains("Orvanta stopped unexpectedly last time; the crash report is " + report, startError, StringComparison.Ordinal);

        // Told once: the start after that is quiet again.
        Assert.DoesNotContain("crash report", RunHeadless(options).Error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_next_start_shows_the_player_a_toast_naming_the_report()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        string report;
        using (var host = new HeadlessHost(new RuntimeOptions { DataFolder = data, ThrowOnHookFailure = false }))
        using (var crashes = CrashReporter.Attach(host.Runtime, "1.0.0"))
        {
            // Write makes the report without going through Fail, so no throwing frame is needed
            // here.
            report = crashes.Write(new InvalidOperationException("boom"))!;
        }
        using (var host = new HeadlessHost(new RuntimeOptions { DataFolder = data, ThrowOnHookFailure = false }))
        using (var crashes = CrashReporter.Attach(host.Runtime, "1.0.0"))
        {
            // Announcing returns the report's path and also raises the toast read on the next
            // line.
            Assert.Equal(report, crashes.AnnounceLastCrash());
            Assert.Equal(CrashReporter.NoticeText(report), host.Runtime.Bridge.CurrentToast?.Text);
            Assert.Contains(Path.GetFileName(report), CrashReporter.NoticeText(report), StringComparison.Ordinal);
            // The first call uses the notice up, so a second one finds nothing, even within the
            // same start.
            Assert.Null(crashes.AnnounceLastCrash());
        }
    }

    [Fact]
    public void A_crash_stops_with_an_exit_code_no_other_way_of_stopping_uses()
    {
        // Normal end, unusable options, no display, no data folder, a stopped script, a bad replay.
        int[] others = [0, 2, DisplayCheck.NoDisplayExitCode, Program.DataFolderExitCode, ScriptRunner.FailureExitCode, HeadlessRun.ReplayExitCode];

        // A caller can recognise a crash by its exit code only while no other ending shares it.
        // The next check holds the others apart from each other too, so a new ending with its own
        // code belongs in the list.
        Assert.DoesNotContain(CrashReporter.CrashExitCode, others);
        Assert.Equal(others.Length, others.Distinct().Count());
    }

    /// <summary>
    /// The rows mark the border between identifying and harmless text. Sixteen hex digits become
    /// &lt;id&gt;; a GUID or a twenty-digit number becomes &lt;redacted&gt;, while the seven-digit
    /// distance stays. User folders are replaced in Unix and Windows paths, even with a space in
    /// the name, and line numbers and method names survive, so a stack trace can still be read. The
    /// home folder is passed in as a path that matches nothing, which keeps the results the same on
    /// every machine.
    /// </summary>
    [Theory]
    [InlineData("at Orvanta.Game.Online.PlayFabManager.SavedDataToPlayFabWrapper() in /home/dev/src/PlayFabManager.cs:line 42",
        "at Orvanta.Game.Online.PlayFabManager.SavedDataToPlayFabWrapper() in /home/<user>/src/PlayFabManager.cs:line 42")]
    [InlineData(@"C:\Users\Dev Name\AppData\orvanta.log", @"C:\Users\<user>\AppData\orvanta.log")]
    [InlineData("player 0123456789abcdef joined", "player <id> joined")]
    [InlineData("device 3f2a9c1d-5e6b-4a7c-8d9e-0f1a2b3c4d5e", "device <redacted>")]
    [InlineData("distance 1234567 frame 12345678901234567890", "distance 1234567 frame <redacted>")]
    [InlineData("c__DisplayClass12_0 and MoveNext and InvalidOperationException", "c__DisplayClass12_0 and MoveNext and InvalidOperationException")]
    public void Personal_data_is_taken_out_and_the_rest_stays(string text, string scrubbed) =>
        Assert.Equal(scrubbed, PersonalData.Scrub(text, "/nonexistent-home"));

    /// <summary>
    /// Runs with neither a backend nor a script and collects both writers; the output is trimmed so
    /// that callers can compare from its first character.
    /// </summary>
    private static (int ExitCode, string Line, string Error) RunHeadless(CommandLine options)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var exitCode = HeadlessRun.Run(options, output, null, null, error);
        return (exitCode, output.ToString().Trim(), error.ToString());
    }
}
