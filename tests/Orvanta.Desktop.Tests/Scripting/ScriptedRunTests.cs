/*
 * Runs scripts against the whole game by two routes and checks exit codes, closing lines, error
 * text and the files left behind. RunHeadless calls HeadlessRun in this process with a parsed
 * script, which is quick and lets a test pass options directly. RunExecutable starts the built
 * game through dotnet, for what only a real process shows: argument handling, stopping before the
 * game starts, and the window. Each test that plays a script works in its own TempFolder, so no
 * saved progress passes between tests. The scripts and the readme are found through the repository
 * folder, looked up once when the class is first used.
 */
using System.Diagnostics;
using System.Text.Json;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Engine.Scripting;

namespace Orvanta.Desktop.Tests.Scripting;

/// <summary>Scripted runs of the whole game, headless in this process and in the window as the real executable.</summary>
public class ScriptedRunTests
{
    /// <summary>
    /// Static fields are set in the order they are written, so this one must stay above s_firstRun,
    /// which builds its path from it.
    /// </summary>
    private static readonly string s_repository = FindRepository();
    private static readonly string s_firstRun = Path.Combine(s_repository, "scripts", "first-run.txt");
    private static readonly string s_executable = Path.Combine(AppContext.BaseDirectory, "orvanta.dll");

    [Fact]
    public void The_readme_shows_the_first_run_script_exactly_as_the_repository_holds_it()
    {
        var readme = File.ReadAllText(Path.Combine(s_repository, "README.md"));
        var script = File.ReadAllText(s_firstRun);

        // The script must end with a line break for the closing fence to stand on its own line.
        // The comparison is ordinal, so differing line endings fail it too.
        Assert.Contains("```\n" + script + "```\n", readme, StringComparison.Ordinal);
        Assert.Contains("--headless --script scripts/first-run.txt --seed 1 --offline --data-dir /tmp/orvanta-first-run", readme, StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_run_script_goes_through_the_privacy_notice_to_a_run_and_home_and_replays_identically()
    {
        using var folder = new TempFolder();
        var dump = folder.File("ui.json");

        // Both runs use the same seed and start from their own new data directory, so the second
        // cannot see the consent or coins saved by the first.
        var first = RunHeadless(Script.Load(s_firstRun), new CommandLine { DataDir = folder.File("a"), UiDump = dump });
        var second = RunHeadless(Script.Load(s_firstRun), new CommandLine { DataDir = folder.File("b") });

        Assert.Equal(0, first.ExitCode);
        // Without a backend the only complaints are the refused backend calls.
        Assert.All(first.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries),
            line => Assert.Matches("runs offline|Must be logged in", line));
        Assert.Equal(WithoutWallTime(first.Line), WithoutWallTime(second.Line));
        using var line = JsonDocument.Parse(first.Line);
        var summary = line.RootElement;
        // Names are compared in sequence, so adding, dropping or moving a field fails here.
        // WithoutWallTime relies on wallSeconds being last, as a field after it would be cut off
        // unnoticed.
        Assert.Equal(
            ["frames", "runs", "bestDistance", "coins", "firstRunSeconds", "simSeconds", "totalCoins", "highscore", "vehicle", "screen", "music", "loggedIn", "playerId", "wallSeconds"],
            summary.EnumerateObject().Select(p => p.Name));
        Assert.Equal("HomePanel", summary.GetProperty("screen").GetString());
        Assert.Equal(1, summary.GetProperty("runs").GetInt32());
        Assert.True(summary.GetProperty("bestDistance").GetInt32() > 0);
        // On new data the only run is also the record, and its coins are the whole balance.
        Assert.Equal(summary.GetProperty("bestDistance").GetInt32(), summary.GetProperty("highscore").GetInt32());
        Assert.Equal(summary.GetProperty("coins").GetInt32(), summary.GetProperty("totalCoins").GetInt32());
        Assert.False(summary.GetProperty("loggedIn").GetBoolean());
        Assert.Equal(JsonValueKind.Null, summary.GetProperty("playerId").ValueKind);
        using var elements = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Contains(elements.RootElement.EnumerateArray(), e => e.GetProperty("name").GetString() == "PlayButton" && e.GetProperty("interactive").GetBoolean());
    }

    [Fact]
    public void The_remap_script_rebinds_climb_flies_with_it_and_puts_the_defaults_back()
    {
        using var folder = new TempFolder();
        var controls = folder.File("controls.json");
        // Sends the element dump that the script writes to a fixed path into the temporary folder,
        // where it is read back below.
        var text = File.ReadAllText(Path.Combine(s_repository, "scripts", "remap-controls.txt"))
            .Replace("/tmp/orvanta-controls.json", controls, StringComparison.Ordinal);

        var run = RunHeadless(Script.Parse(text, "remap-controls.txt"), new CommandLine { DataDir = folder.File("data") });

        Assert.Equal(0, run.ExitCode);
        using var line = JsonDocument.Parse(run.Line);
        Assert.Equal("SettingsPanel", line.RootElement.GetProperty("screen").GetString());
        Assert.Equal(1, line.RootElement.GetProperty("runs").GetInt32());
        using var elements = JsonDocument.Parse(File.ReadAllText(controls));
        // Name and text are paired because a name such as KeyValue may occur on several rows; one
        // of them must show K.
        var texts = elements.RootElement.EnumerateArray().Select(e => (e.GetProperty("name").GetString(), e.GetProperty("text").GetString())).ToList();
        Assert.Contains(("KeyValue", "K"), texts);
        Assert.Contains(("ControlsMessage", "CLIMB NOW USES K."), texts);
        Assert.Contains(elements.RootElement.EnumerateArray(), e => e.GetProperty("name").GetString() == "RebindRightPadButton" && e.GetProperty("interactive").GetBoolean());
        // The dump above shows the new key during the run, while this file is read after it.
        // Finding no entry with Binding. in it means that no changed key stayed saved once the
        // defaults were back.
        Assert.DoesNotContain("Binding.", File.ReadAllText(Path.Combine(folder.File("data"), "preferences.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void The_showroom_script_buys_the_next_vehicle_and_flies_it_with_the_coins_left()
    {
        using var folder = new TempFolder();

        var run = RunHeadless(Script.Load(Path.Combine(s_repository, "scripts", "showroom.txt")), new CommandLine { DataDir = folder.File("data"), Coins = 300 });

        Assert.Equal(0, run.ExitCode);
        using var line = JsonDocument.Parse(run.Line);
        var summary = line.RootElement;
        // The run starts with 300 coins, so 200 left means that 100 were spent on vehicle 1. The
        // InGamePanel screen below shows that the script ends while still in flight.
        Assert.Equal(200, summary.GetProperty("totalCoins").GetInt32());
        Assert.Equal(1, summary.GetProperty("vehicle").GetInt32());
        Assert.Equal(1, summary.GetProperty("runs").GetInt32());
        Assert.Equal("InGamePanel", summary.GetProperty("screen").GetString());
    }

    [Fact]
    public async Task Listing_the_vehicles_prints_one_line_in_index_order_and_exits_0()
    {
        var (exitCode, output, _) = await RunExecutable("--headless", "--list-vehicles");

        Assert.Equal(0, exitCode);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.Single both proves that one line was printed and returns it for parsing.
        using var list = JsonDocument.Parse(Assert.Single(lines));
        var rows = list.RootElement.EnumerateArray().ToList();
        // Each index must equal its row's position, counted from 0 without gaps.
        Assert.Equal(Enumerable.Range(0, rows.Count), rows.Select(row => row.GetProperty("index").GetInt32()));
        Assert.All(rows, row => Assert.Equal(["index", "name", "price", "kind"], row.EnumerateObject().Select(p => p.Name)));
        Assert.Equal(0, rows[0].GetProperty("price").GetInt32());
        // Sorting the distinct kinds makes the check independent of vehicle order: these three
        // must each occur, and no other may.
        Assert.Equal(["flapper", "glider", "rocket"], rows.Select(row => row.GetProperty("kind").GetString()).Distinct().Order());
    }

    /// <summary>
    /// One second is 60 frames. Without a frame limit, wait 1 ends at 60; with a limit of 90 the
    /// game goes on to 90 after the script is done. wait 2 would need 120 frames and is cut at 90,
    /// while quit ends the run at 60 although the limit is 90 and a wait follows.
    /// </summary>
    [Theory]
    [InlineData("wait 1", null, 60)]
    [InlineData("wait 1", 90, 90)]
    [InlineData("wait 2", 90, 90)]
    [InlineData("wait 1\nquit\nwait 1", 90, 60)]
    public void A_script_ends_the_run_unless_frames_go_on_and_frames_always_end_it(string text, int? frames, int expected)
    {
        using var folder = new TempFolder();

        var run = RunHeadless(Script.Parse(text, "s.txt"), new CommandLine { DataDir = folder.File("data"), Frames = frames });

        Assert.Equal(0, run.ExitCode);
        using var line = JsonDocument.Parse(run.Line);
        Assert.Equal(expected, line.RootElement.GetProperty("frames").GetInt32());
    }

    [Fact]
    public void The_autopilot_switched_on_by_a_script_flies_and_hands_back_when_switched_off()
    {
        using var folder = new TempFolder();
        // The closing wait-for succeeds only if HomeButton appears within 30 seconds of the
        // autopilot letting go, so a craft that was still being flown would fail the script.
        var script = Script.Parse("click StartButton\nclick PrivacyOkButton\nautopilot on\nwait 20\nautopilot off\nwait-for HomeButton 30", "s.txt");

        var run = RunHeadless(script, new CommandLine { DataDir = folder.File("data") });

        Assert.Equal(0, run.ExitCode);
        using var line = JsonDocument.Parse(run.Line);
        Assert.True(line.RootElement.GetProperty("runs").GetInt32() >= 1);
        Assert.Equal("GameOverPanel", line.RootElement.GetProperty("screen").GetString());
    }

    [Theory]
    [InlineData("wait-for StartButton\nwait-for Nowhere 1",
        "s.txt:2: wait-for Nowhere 1: no active, visible, interactive element named 'Nowhere' within 1 s; interactive elements on screen: StartButton")]
    [InlineData("wait 0.5\nscreenshot shot.png", "s.txt:2: screenshot shot.png: " + DesktopScriptHost.HeadlessScreenshotMessage)]
    [InlineData("press Jump", "s.txt:1: press Jump: no input action named 'Jump'")]
    public void A_script_that_cannot_go_on_stops_with_exit_code_5_and_one_line_saying_where(string text, string message)
    {
        using var folder = new TempFolder();

        var run = RunHeadless(Script.Parse(text, "s.txt"), new CommandLine { DataDir = folder.File("data") });

        // The error text is compared as a whole, so one extra line of output fails the test as
        // well.
        Assert.Equal((ScriptRunner.FailureExitCode, message + Environment.NewLine), (run.ExitCode, run.Error));
    }

    [Fact]
    public async Task A_bad_line_stops_the_executable_with_exit_code_5_before_the_game_starts()
    {
        using var folder = new TempFolder();
        var script = folder.File("bad.txt");
        // The first line is valid on purpose: the second must stop the game before the first has
        // been played.
        File.WriteAllText(script, "wait 1\nflap wings\n");

        var (exitCode, output, error) = await RunExecutable("--headless", "--script", script, "--data-dir", folder.File("data"), "--offline");

        Assert.Equal(ScriptRunner.FailureExitCode, exitCode);
        Assert.Equal("", output);
        Assert.Equal($"{script}:2: flap wings: unknown command 'flap'; the commands are {Script.CommandList}", error.TrimEnd());
        // A game that had started would have left its data directory, so its absence shows that
        // the script was checked first.
        Assert.False(Directory.Exists(folder.File("data")));
    }

    [DisplayFact]
    public async Task In_the_window_the_first_run_script_gives_the_headless_line_and_saves_its_screenshot()
    {
        using var folder = new TempFolder();
        var shot = folder.File("home.png");
        var script = folder.File("window.txt");
        // The extra second comes before the screenshot in the window's script and is added to the
        // headless one too, so that both closing lines count the same frames. The screenshot
        // itself is left out there because a headless run refuses it.
        File.WriteAllText(script, File.ReadAllText(s_firstRun) + "wait 1\nscreenshot " + shot + "\n");
        var headless = RunHeadless(Script.Parse(File.ReadAllText(s_firstRun) + "wait 1\n", "s.txt"), new CommandLine { DataDir = folder.File("headless") });

        var (exitCode, output, error) = await RunExecutable("--script", script, "--seed", "1", "--offline", "--data-dir", folder.File("window"));

        Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
        Assert.Equal(WithoutWallTime(headless.Line), WithoutWallTime(output.Trim()));
        var (width, height, pixels) = PngReader.Read(shot);
        Assert.Equal((1280, 720), (width, height));
        // A blank picture has one colour; more than 50 different pixel values mean that something
        // was really drawn.
        Assert.True(new HashSet<uint>(pixels).Count > 50, "the home screen picture is nearly blank");
    }

    /// <summary>
    /// The seed is always 1 here, whatever the options say, which makes two runs of one script
    /// comparable and matches the --seed 1 given to the executable.
    /// </summary>
    private static (int ExitCode, string Line, string Error) RunHeadless(Script script, CommandLine options)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var exitCode = HeadlessRun.Run(options with { Headless = true, Offline = true, Seed = 1 }, output, null, script, error);
        return (exitCode, output.ToString().Trim(), error.ToString());
    }

    /// <summary>
    /// Drops the elapsed real time, which differs between otherwise equal runs. A line without the
    /// field makes the slice throw instead of passing unchecked.
    /// </summary>
    private static string WithoutWallTime(string line) => line[..line.IndexOf(",\"wallSeconds\"", StringComparison.Ordinal)];

    /// <summary>
    /// Starts the game as its own process and returns once it has exited and both streams are read
    /// to the end. A run longer than two minutes ends in a cancellation exception.
    /// </summary>
    private static async Task<(int ExitCode, string Output, string Error)> RunExecutable(params string[] args)
    {
        Assert.True(File.Exists(s_executable), $"the game is not built next to the tests: {s_executable}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each entry as one argument, so a temporary path with spaces needs no
        // quoting.
        start.ArgumentList.Add(s_executable);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        try
        {
            // Both reads begin before the wait. If a pipe filled up with nobody reading it, the
            // game would block on writing and never exit.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await process.WaitForExitAsync(limit.Token);
            return (process.ExitCode, await output, await error);
        }
        finally
        {
            // The process is still running here only when the wait was cut short. Killing the
            // whole tree keeps the game or a child of it from outliving the test and holding its
            // files.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }
    }

    /// <summary>
    /// Walks up from the test binaries to the first folder with Orvanta.sln. It runs from a static
    /// initialiser, so a failure here surfaces as a type initialisation error in the tests of this
    /// class.
    /// </summary>
    private static string FindRepository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Orvanta.sln")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("The tests do not run inside the repository: Orvanta.sln was not found above " + AppContext.BaseDirectory);
    }
}
