using System.Diagnostics;
using Orvanta.Desktop.Crash;
using Orvanta.Desktop.Online;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Scripting;
using Orvanta.Game.Scenes;

namespace Orvanta.Desktop;

/// <summary>
/// Runs the game without a window and reports the outcome as one JSON line. Without a script it
/// flies the game scene for a fixed number of frames; with one it starts as a player does and
/// plays the script, then stops (or goes on until <c>--frames</c>).
/// </summary>
public static class HeadlessRun
{
    public const int DefaultFrames = 3600;

    public static int Run(CommandLine options, TextWriter output, BackendLink? backend = null, Script? script = null, TextWriter? error = null)
    {
        error ??= Console.Error;
        var limit = options.Frames ?? (script is null ? DefaultFrames : null);
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost(new RuntimeOptions
        {
            DataFolder = options.DataDir,
            Seed = options.Seed ?? 1,
            Offline = options.Offline,
            ThrowOnHookFailure = false,
            Version = GameVersion.Text,
        });
        var world = host.Runtime;
        // Standard output carries only the result line; what went wrong goes to the error stream.
        world.Logs.Attach(new ConsoleLogSink(error, LogLevel.Warning));
        using var crashes = CrashReporter.Attach(world, GameVersion.Text);
        crashes.AnnounceLastCrash();
        try
        {
            return Play(world, host, options, output, backend, script, error, limit, clock);
        }
        catch (Exception ex)
        {
            return crashes.Fail(ex, error);
        }
    }

    private static int Play(Runtime world, HeadlessHost host, CommandLine options, TextWriter output, BackendLink? backend, Script? script,
        TextWriter error, int? limit, Stopwatch clock)
    {
        backend?.AttachTo(world);
        var tally = script is not null ? GameLaunch.Start(world, options)
            : options.Showroom ? GameBoot.StartShowroom(world, options.Vehicle, options.Coins)
            : GameBoot.StartGameScene(world, options.Vehicle, options.Autopilot, options.Coins);
        var runner = script is null ? null : new ScriptRunner(world, script, new DesktopScriptHost(tally, null));
        long frames = 0;
        while (true)
        {
            if (runner is not null)
            {
                runner.BeforeFrame();
                if (runner.Failure is not null || (runner.IsDone && limit is null))
                {
                    break;
                }
            }
            if (world.Application.IsQuitRequested || frames >= limit)
            {
                break;
            }
            // Each answer arrives at the frame after its request, however fast the machine and the backend are.
            backend?.WaitForAnswers();
            host.Step(ScriptRunner.FrameTime);
            frames++;
        }
        var exitCode = 0;
        if (runner?.Failure is { } failure)
        {
            error.WriteLine(failure);
            exitCode = ScriptRunner.FailureExitCode;
        }
        world.Preferences.Save();
        return RunReport.Close(world, options, tally, frames, clock.Elapsed.TotalSeconds, exitCode, output, error);
    }
}
