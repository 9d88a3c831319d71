using Orvanta.Desktop.Crash;
using Orvanta.Desktop.Online;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Scripting;
using Orvanta.Game.Replays;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Autopilot;

namespace Orvanta.Desktop;

/// <summary>
/// Runs the game without a window and reports the outcome as one JSON line. Without a script it
/// flies the game scene for a fixed number of frames; with one it starts as a player does and
/// plays the script, then stops (or goes on until <c>--frames</c>).
/// </summary>
public static class HeadlessRun
{
    public const int DefaultFrames = 3600;

    /// <summary>
    /// Exit code when a replay file cannot be played (unreadable, edited or of another version) or
    /// written; apart from a crash's, so a tool can tell a bad file from a game that stopped on an error.
    /// </summary>
    public const int ReplayExitCode = 7;

    public static int Run(CommandLine options, TextWriter output, BackendStart? backend = null, Script? script = null, TextWriter? error = null)
    {
        error ??= Console.Error;
        if (options.Replay is { } replayPath)
        {
            return PlayReplay(options, replayPath, output, error);
        }
        var limit = options.Frames ?? (script is null ? DefaultFrames : null);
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
            return Play(world, host, options, output, backend, script, error, limit);
        }
        catch (Exception ex)
        {
            return crashes.Fail(ex, error);
        }
    }

    private static int Play(Runtime world, HeadlessHost host, CommandLine options, TextWriter output, BackendStart? backend, Script? script,
        TextWriter error, int? limit)
    {
        var link = backend?.WaitUntilStarted();
        link?.AttachTo(world);
        var tally = script is not null ? GameLaunch.Start(world, options)
            : options.Showroom ? GameBoot.StartShowroom(world, options.Vehicle, options.Coins)
            : GameBoot.StartGameScene(world, options.Vehicle, options.Autopilot, options.Coins, options.AutopilotStyle);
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
            link?.WaitForAnswers();
            host.StepShown(ScriptRunner.FrameTime);
            frames++;
        }
        var exitCode = 0;
        if (runner?.Failure is { } failure)
        {
            error.WriteLine(failure);
            exitCode = ScriptRunner.FailureExitCode;
        }
        world.Preferences.Save();
        if (options.Record is { } recordPath && !WriteRecord(tally, recordPath, error))
        {
            exitCode = ReplayExitCode;
        }
        return RunReport.Close(world, options, tally, frames, ProcessClock.SecondsSinceStart(), exitCode, output, error);
    }

    /// <summary>Writes the best run of the process as a replay; false (with the reason on the error stream) when it cannot.</summary>
    public static bool WriteRecord(RunTally tally, string path, TextWriter error)
    {
        var recorder = tally.GetComponent<RunRecorder>();
        recorder?.Finish();
        if (recorder?.Best is not { } best)
        {
            error.WriteLine($"--record {path}: no run was flown, so there is nothing to record.");
            return false;
        }
        try
        {
            ReplayFile.Save(best, path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"--record {path}: the replay cannot be written: {ex.Message}");
            return false;
        }
    }

    private static int PlayReplay(CommandLine options, string path, TextWriter output, TextWriter error)
    {
        using var host = new HeadlessHost(new RuntimeOptions
        {
            DataFolder = options.DataDir,
            Seed = options.Seed ?? 1,
            Offline = true,
            ThrowOnHookFailure = false,
            Version = GameVersion.Text,
        });
        var world = host.Runtime;
        world.Logs.Attach(new ConsoleLogSink(error, LogLevel.Warning));
        Replay replay;
        try
        {
            replay = ReplayFile.Load(path, world.Application.Version);
        }
        catch (ReplayException ex)
        {
            error.WriteLine(ex.Message);
            return ReplayExitCode;
        }
        var (tally, player) = ReplaySimulation.Prepare(world, replay);
        ReplaySimulation.PlayOut(host, player, replay);
        world.Preferences.Save();
        return RunReport.Close(world, options, tally, world.GameTime.FrameCount, ProcessClock.SecondsSinceStart(), 0, output, error);
    }
}
