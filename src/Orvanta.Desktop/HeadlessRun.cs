using System.Diagnostics;
using System.Globalization;
using Orvanta.Desktop.Online;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Game.Scenes;

namespace Orvanta.Desktop;

/// <summary>Runs the game scene without a window for a fixed number of frames and reports the outcome as one JSON line.</summary>
public static class HeadlessRun
{
    public const int DefaultFrames = 3600;

    public static int Run(CommandLine options, TextWriter output, BackendLink? backend = null)
    {
        var frames = options.Frames ?? DefaultFrames;
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost(new RuntimeOptions
        {
            DataFolder = options.DataDir,
            Seed = options.Seed ?? 1,
            Offline = options.Offline,
            ThrowOnHookFailure = false,
        });
        // Standard output carries only the result line; what went wrong goes to the error stream.
        host.Runtime.Logs.Attach(new ConsoleLogSink(Console.Error, LogLevel.Warning));
        backend?.AttachTo(host.Runtime);
        var tally = GameBoot.StartGameScene(host.Runtime, options.Vehicle, options.Autopilot, options.AutopilotStyle);
        host.StepFrames(frames);
        host.Runtime.Preferences.Save();
        var simSeconds = frames * HeadlessHost.DefaultFrameTime;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"frames\":{frames},\"runs\":{tally.Runs},\"bestDistance\":{tally.BestDistance},\"coins\":{tally.Coins},\"simSeconds\":{simSeconds:0.###},\"wallSeconds\":{clock.Elapsed.TotalSeconds:0.###}}}"));
        return 0;
    }
}
