/*
 * Starts orvanta.dll through dotnet as a child process and judges it by its exit code, its output
 * and the files it leaves. Runs that should end on their own go through RunAsync, which adds a
 * time limit to Start. The signal test calls Start itself, because it has to act while the game is
 * running, and uses ReadUntilReady to learn when that is.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Desktop.Window;

namespace Orvanta.Desktop.Tests.Window;

/// <summary>The real executable, started as a player would start it.</summary>
public class WindowRunTests
{
    private static readonly string s_executable = Path.Combine(AppContext.BaseDirectory, "orvanta.dll");

    [DisplayFact]
    public async Task A_counted_windowed_run_saves_a_1280x720_picture_of_the_game_and_exits_cleanly()
    {
        using var folder = new TempFolder();
        var shot = folder.File("shot.png");

        // The frame count ends the run without anyone closing the window.
        var (exitCode, _, error) = await RunAsync(null, "--autopilot", "--frames", "240", "--screenshot", shot, "--data-dir", folder.File("data"), "--seed", "7");

        Assert.True(exitCode == 0, $"exit code {exitCode}: {error}");
        var (width, height, pixels) = PngReader.Read(shot);
        Assert.Equal((1280, 720), (width, height));
        // Read packs each pixel into one number, so the set counts colours; a blank or
        // single-colour picture stays far below the bound.
        var distinct = new HashSet<uint>(pixels);
        Assert.True(distinct.Count > 50, $"only {distinct.Count} distinct colours: the picture is nearly blank");
        // No half-written picture may stay behind next to the finished one.
        Assert.False(File.Exists(shot + ".tmp"));
    }

    [LinuxFact]
    public async Task Without_a_display_the_game_says_so_and_exits_with_code_3()
    {
        using var folder = new TempFolder();

        // Both variables have to go, since either one alone counts as a display. Only the child's
        // environment changes.
        var (exitCode, _, error) = await RunAsync(env => { env.Remove("DISPLAY"); env.Remove("WAYLAND_DISPLAY"); }, "--data-dir", folder.File("data"));

        Assert.Equal(DisplayCheck.NoDisplayExitCode, exitCode);
        Assert.Contains(DisplayCheck.NoDisplayMessage, error, StringComparison.Ordinal);
    }

    [DisplayFact(SendsSignals = true)]
    public async Task A_terminate_signal_closes_the_game_as_the_window_would_saving_what_was_set()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        using var process = Start("--vehicle", "3", "--data-dir", data);
        try
        {
            // The signal is sent only after the ready line, so that it meets a running game and
            // not one still starting up.
            var startUp = await ReadUntilReady(process);
            Assert.True(startUp.Ready, "the game never said it was running: " + startUp.Lines);
            // ReadUntilReady stopped at the ready line. The rest is drained from here, so the
            // child cannot block on a full pipe and a failure can show it.
            var error = process.StandardError.ReadToEndAsync();

            // 15 is SIGTERM, which a program can handle; kill returns 0 when the signal was sent.
            Assert.Equal(0, Kill(process.Id, 15));
            using var exit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await process.WaitForExitAsync(exit.Token);
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {startUp.Lines}{await error}");
            Assert.Contains("\"OwnedVehicle\"", File.ReadAllText(Path.Combine(data, "preferences.json")), StringComparison.Ordinal);
        }
        finally
        {
            // After a failed assertion or a timeout the game may still be running. It is stopped
            // here, before the temp folder is deleted on leaving the method.
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }
    }

    [LinuxFact]
    public async Task A_data_folder_that_cannot_be_made_is_named_with_exit_code_4_before_anything_starts()
    {
        // /dev/null is a device and not a folder, so nothing can be created beneath it, whatever
        // rights the tests run with.
        var (exitCode, output, error) = await RunAsync(null, "--headless", "--frames", "5", "--data-dir", "/dev/null/orvanta");

        Assert.Equal(Program.DataFolderExitCode, exitCode);
        Assert.Contains("/dev/null/orvanta", error, StringComparison.Ordinal);
        Assert.Contains("--data-dir", error, StringComparison.Ordinal);
        // .NET starts its report of an uncaught exception with this word, so the error must come
        // from the game's own handling.
        Assert.DoesNotContain("Unhandled", error, StringComparison.Ordinal);
        Assert.Equal("", output);
    }

    /// <summary>
    /// Process.Kill ends a process on Unix by SIGKILL, which cannot be handled, so a polite signal
    /// needs the C library.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>Reads the start-up lines of standard error until the ready line, the end of the stream or a minute.</summary>
    private static async Task<(bool Ready, string Lines)> ReadUntilReady(Process process)
    {
        var lines = new System.Text.StringBuilder();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        try
        {
            // WaitAsync puts the limit on the wait as well, so the loop ends even if the read
            // itself does not react to the token. A null line means the stream has ended.
            while (await process.StandardError.ReadLineAsync(limit.Token).AsTask().WaitAsync(limit.Token) is { } line)
            {
                lines.AppendLine(line);
                if (line == WindowedRun.ReadyMessage)
                {
                    return (true, lines.ToString());
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
        return (false, lines.ToString());
    }

    private static Process Start(params string[] args) => Start(null, args);

    private static Process Start(Action<IDictionary<string, string?>>? environment, params string[] args)
    {
        Assert.True(File.Exists(s_executable), $"the game is not built next to the tests: {s_executable}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(s_executable);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // Environment starts as a copy of this process's variables, so the callback can remove
        // some as well as add them.
        environment?.Invoke(start.Environment);
        return Process.Start(start)!;
    }

    private static async Task<(int ExitCode, string Output, string Error)> RunAsync(Action<IDictionary<string, string?>>? environment, params string[] args)
    {
        using var process = Start(environment, args);
        // Both streams are read while the game runs; waiting first could hang for good once a pipe
        // is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancelling the wait leaves the process alive, so it is killed explicitly.
            // Assert.Fail throws, so the return below is reached only after a normal exit.
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit within two minutes");
        }
        return (process.ExitCode, await output, await error);
    }
}
