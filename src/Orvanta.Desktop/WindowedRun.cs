using System.Runtime.InteropServices;
using Orvanta.Desktop.Crash;
using Orvanta.Desktop.Online;
using Orvanta.Desktop.Window;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Scripting;

namespace Orvanta.Desktop;

/// <summary>The normal start: the game in a window, or a clear message when no window can be opened.</summary>
public static class WindowedRun
{
    /// <summary>Written to standard error once the window is open and the game about to run; tools wait for it.</summary>
    public const string ReadyMessage = "The game window is open and running.";

    public static int Run(CommandLine options, TextWriter output, TextWriter error, BackendStart? backend = null, Script? script = null)
    {
        if (!DisplayCheck.HasDisplay())
        {
            error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }
        // A counted or scripted run answers with one line on standard output, as a headless one does.
        var reports = script is not null || options.Frames is not null;
        WindowHost host;
        try
        {
            host = WindowHost.Open(new RuntimeOptions
            {
                DataFolder = options.DataDir,
                Seed = options.Seed ?? (script is null ? null : 1UL),
                Offline = options.Offline,
                // A script stands in for the player, so nobody would see the browser it started.
                OpensLinks = script is null,
                ThrowOnHookFailure = false,
                Version = GameVersion.Text,
            }, vsync: !options.NoVsync, log: reports ? error : null);
        }
        catch (InvalidOperationException ex)
        {
            error.WriteLine(ex.Message);
            return DisplayCheck.NoDisplayExitCode;
        }
        using (host)
        {
            // A session logging out or a Ctrl+C in the terminal closes the game as the window's
            // close button does, so what the player did is saved.
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, CloseOnSignal);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, CloseOnSignal);
            using var crashes = CrashReporter.Attach(host.Runtime, GameVersion.Text);
            crashes.AnnounceLastCrash();
            try
            {
                backend?.AttachNow(host.Runtime);
                host.Renderer.DrawColliders = options.DebugDraw;
                var tally = GameLaunch.StartInWindow(host.Runtime, options);
                error.WriteLine(ReadyMessage);
                var runner = script is null ? null : new ScriptRunner(host.Runtime, script, new DesktopScriptHost(tally, host));
                var exitCode = host.Run(options.Frames, options.Screenshot, runner);
                if (runner?.Failure is { } failure)
                {
                    error.WriteLine(failure);
                }
                if (!reports)
                {
                    return exitCode;
                }
                host.Runtime.Preferences.Save();
                return RunReport.Close(host.Runtime, options, tally, host.FrameCount, ProcessClock.SecondsSinceStart(), exitCode, output, error);
            }
            catch (Exception ex)
            {
                return crashes.Fail(ex, error);
            }

            void CloseOnSignal(PosixSignalContext context)
            {
                context.Cancel = true;
                host.RequestClose();
            }
        }
    }
}
