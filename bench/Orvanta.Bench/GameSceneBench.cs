using System.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Game.Scenes;

namespace Orvanta.Bench;

/// <summary>The full game scene flown headless by the autopilot: simulated frames per second and allocation per frame.</summary>
public static class GameSceneBench
{
    private const int WarmupFrames = 3600;
    private const int MeasuredFrames = 6000;

    public static void Run()
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "orvanta-bench-" + Environment.ProcessId);
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = dataFolder, Seed = 3 });
        var tally = GameBoot.StartGameScene(host.Runtime, autopilot: true);
        host.StepFrames(WarmupFrames);

        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        host.StepFrames(MeasuredFrames);
        var elapsed = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Report.Line("game", $"game scene with the autopilot, {MeasuredFrames} frames after {WarmupFrames} of warm-up ({tally.Runs} runs, best {tally.BestDistance} m)");
        Report.Line("game", $"simulated frames per second: {MeasuredFrames / elapsed.TotalSeconds:F0}");
        Report.Line("game", $"bytes allocated per frame: {(double)allocated / MeasuredFrames:F2} ({allocated} bytes in {MeasuredFrames} frames)");
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
