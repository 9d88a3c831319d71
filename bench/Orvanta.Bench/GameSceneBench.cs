using System.Diagnostics;
using System.Text.Json;
using Orvanta.Engine.Hosting;
using Orvanta.Game.Scenes;

namespace Orvanta.Bench;

/// <summary>
/// One hour of play (216,000 frames at 60 per second) of the full game scene with its interface,
/// flown headless by the autopilot: simulated frames per second, bytes allocated per frame and
/// the distribution of frame times. The warm-up flies until two runs have ended, so the hour
/// starts with every path of a run (game over, restart) compiled once.
/// </summary>
public static class GameSceneBench
{
    private const int MeasuredFrames = 216_000;
    private const int MinimumWarmupFrames = 3600;
    private const int WarmupGameOvers = 2;
    private const double SlowFrameMs = 1.0;

    public static void Run()
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "orvanta-bench-" + Environment.ProcessId);
        using (var host = new HeadlessHost(new RuntimeOptions { DataFolder = dataFolder, Seed = 1 }))
        {
            var tally = GameBoot.StartGameScene(host.Runtime, autopilot: true);
            var warmup = 0;
            while (warmup < MinimumWarmupFrames || tally.GameOvers < WarmupGameOvers)
            {
                host.Step();
                warmup++;
            }
            var runsBefore = tally.Runs;
            var frameTicks = new long[MeasuredFrames];
            var frameBytes = new long[MeasuredFrames];
            var collections = GC.CollectionCount(0);
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var started = Stopwatch.GetTimestamp();
            var last = started;
            var lastBytes = allocatedBefore;
            for (var i = 0; i < MeasuredFrames; i++)
            {
                host.Step();
                var now = Stopwatch.GetTimestamp();
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                frameTicks[i] = now - last;
                frameBytes[i] = bytes - lastBytes;
                last = now;
                lastBytes = bytes;
            }
            var elapsed = Stopwatch.GetElapsedTime(started, last);
            var allocated = lastBytes - allocatedBefore;
            collections = GC.CollectionCount(0) - collections;

            var allocatingFrames = 0;
            long largestAllocation = 0;
            long slowestAllocating = 0;
            var slowFrames = 0;
            for (var i = 0; i < MeasuredFrames; i++)
            {
                if (frameBytes[i] > 0)
                {
                    allocatingFrames++;
                    largestAllocation = Math.Max(largestAllocation, frameBytes[i]);
                    slowestAllocating = Math.Max(slowestAllocating, frameTicks[i]);
                }
            }
            var sorted = (long[])frameTicks.Clone();
            Array.Sort(sorted);
            foreach (var ticks in frameTicks)
            {
                slowFrames += Milliseconds(ticks) > SlowFrameMs ? 1 : 0;
            }
            var framesPerSecond = MeasuredFrames / elapsed.TotalSeconds;
            var bytesPerFrame = (double)allocated / MeasuredFrames;
            var p50 = Milliseconds(sorted[(MeasuredFrames / 2) - 1]);
            var p99 = Milliseconds(sorted[(int)Math.Ceiling(MeasuredFrames * 0.99) - 1]);
            var worst = Milliseconds(sorted[^1]);

            Report.Line("game", $"game scene with the autopilot, {MeasuredFrames} frames (one hour of play) after {warmup} of warm-up; {tally.Runs - runsBefore} runs started in the hour, best {tally.BestDistance} m; {Environment.ProcessorCount} cores");
            Report.Line("game", $"simulated frames per second: {framesPerSecond:F0} ({elapsed.TotalSeconds:F2} s for the hour)");
            Report.Line("game", $"bytes allocated per frame: {bytesPerFrame:F3} ({allocated} bytes; {allocatingFrames} frames allocated, the largest {largestAllocation} bytes; {collections} gen-0 collections)");
            Report.Line("game", $"frame time: p50 {p50:F4} ms, p99 {p99:F4} ms, worst {worst:F3} ms; {slowFrames} frames over {SlowFrameMs} ms");
            Report.Line("game", "slowest frames (frame, ms, bytes): " + Slowest(frameTicks, frameBytes, 5));
            Report.Line("game", $"slowest frame that allocated (the game's own work: restarts, crashes, game overs): {Milliseconds(slowestAllocating):F3} ms");
            Console.WriteLine(JsonLine(framesPerSecond, bytesPerFrame, p50, p99, worst));
        }
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The slowest frames with what they allocated: a slow frame that allocated nothing was most likely the machine's, not the game's.</summary>
    private static string Slowest(long[] frameTicks, long[] frameBytes, int count)
    {
        var order = new int[frameTicks.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        Array.Sort(order, (a, b) => frameTicks[b].CompareTo(frameTicks[a]));
        var parts = new List<string>();
        foreach (var frame in order.AsSpan(0, count))
        {
            parts.Add($"{frame} {Milliseconds(frameTicks[frame]):F3} {frameBytes[frame]}");
        }
        return string.Join("; ", parts);
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static string JsonLine(double framesPerSecond, double bytesPerFrame, double p50, double p99, double worst)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("framesPerSecond", Math.Round(framesPerSecond));
            json.WriteNumber("bytesPerFrame", Math.Round(bytesPerFrame, 3));
            json.WriteNumber("p50Ms", Math.Round(p50, 4));
            json.WriteNumber("p99Ms", Math.Round(p99, 4));
            json.WriteNumber("worstMs", Math.Round(worst, 3));
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
