using System.Diagnostics;
using System.Runtime;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Orvanta.Engine.Hosting;
using Orvanta.Game.Core;
using Orvanta.Game.Scenes;

namespace Orvanta.Bench;

/// <summary>
/// One hour of play (216,000 frames at 60 per second) of the full game scene with its interface,
/// flown headless by the autopilot: simulated frames per second, bytes allocated per frame and
/// the distribution of frame times, by the wall clock and by the thread's own processor time
/// (which leaves out the waits for a shared core). The warm-up flies until two runs have ended, so
/// the hour starts with every path of a run (game over, restart) compiled once. Frames are told
/// apart by what the game did in them (steady flight, a crash, a restart) so a restart's bytes
/// and the causes of slow frames show.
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
        // Offline, as the headless hour is timed: without a backend to reach, a reachable network
        // would have the game retry its login every 2 s, which is not the simulation's work.
        using (var host = new HeadlessHost(new RuntimeOptions { DataFolder = dataFolder, Seed = 1, Offline = true }))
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
            var frameCpu = new long[MeasuredFrames];
            var frameKinds = new int[MeasuredFrames];
            // Touched once now, so the hour does not pay the kernel's first-touch faults of the bench's own arrays.
            Array.Fill(frameTicks, 1);
            Array.Fill(frameBytes, 1);
            Array.Fill(frameCpu, 1);
            Array.Fill(frameKinds, 1);
            var collections = GC.CollectionCount(0);
            var compiledBefore = JitInfo.GetCompiledMethodCount();
            var compileTimeBefore = JitInfo.GetCompilationTime();
            var processBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var elapsed = Measure(host, frameTicks, frameCpu, frameBytes, frameKinds);
            var processTime = Process.GetCurrentProcess().TotalProcessorTime - processBefore;
            var compiled = JitInfo.GetCompiledMethodCount() - compiledBefore;
            var compileTime = JitInfo.GetCompilationTime() - compileTimeBefore;
            long allocated = 0;
            foreach (var bytes in frameBytes)
            {
                allocated += bytes;
            }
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
            double? processorP99 = null;
            double? processorWorst = null;
            if (ThreadClock.Available)
            {
                var sortedCpu = (long[])frameCpu.Clone();
                Array.Sort(sortedCpu);
                processorP99 = sortedCpu[(int)Math.Ceiling(MeasuredFrames * 0.99) - 1] / 1e6;
                processorWorst = sortedCpu[^1] / 1e6;
                long cpuTotal = 0;
                foreach (var nanoseconds in frameCpu)
                {
                    cpuTotal += nanoseconds;
                }
                Report.Line("game", $"processor time of the frame thread: {cpuTotal / 1e9:F2} s for the hour ({MeasuredFrames / (cpuTotal / 1e9):F0} frames per processor second); p50 {sortedCpu[(MeasuredFrames / 2) - 1] / 1e6:F4} ms, p99 {processorP99:F4} ms, worst {processorWorst:F3} ms");
                Report.Line("game", $"processor time of the other threads: {processTime.TotalSeconds - (cpuTotal / 1e9):F2} s for the hour");
            }
            Report.Line("game", $"runtime compiler in the hour: {compiled} methods compiled in {compileTime.TotalSeconds:F2} s, on any thread");
            Report.Line("game", "slowest frames (frame, ms, processor ms, bytes, kind): " + Slowest(frameTicks, frameTicks, frameCpu, frameBytes, frameKinds, 8));
            Report.Line("game", "most processor time (frame, ms, processor ms, bytes, kind): " + Slowest(frameCpu, frameTicks, frameCpu, frameBytes, frameKinds, 8));
            Report.Line("game", "by kind of frame:");
            ReportKinds(frameTicks, frameCpu, frameBytes, frameKinds);
            Report.Line("game", "restarts in the hour's order (processor ms): " + KindTimes(frameCpu, frameKinds, Kind(GameStatus.GameOver, GameStatus.GameInProgress)));
            Report.Line("game", $"slowest frame that allocated (the game's own work: restarts, crashes, game overs): {Milliseconds(slowestAllocating):F3} ms");
            Console.WriteLine(JsonLine(framesPerSecond, bytesPerFrame, p50, p99, worst, processorP99, processorWorst));
        }
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Times the hour frame by frame. Compiled fully optimised at its first call: a loop that the
    /// runtime swaps for an optimised copy while it runs would put that compilation into one frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static TimeSpan Measure(HeadlessHost host, long[] frameTicks, long[] frameCpu, long[] frameBytes, int[] frameKinds)
    {
        var status = Status();
        var started = Stopwatch.GetTimestamp();
        var last = started;
        var lastBytes = GC.GetAllocatedBytesForCurrentThread();
        var lastCpu = ThreadClock.Nanoseconds();
        for (var i = 0; i < frameTicks.Length; i++)
        {
            host.Step();
            var now = Stopwatch.GetTimestamp();
            var cpu = ThreadClock.Nanoseconds();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            frameTicks[i] = now - last;
            frameCpu[i] = cpu - lastCpu;
            frameBytes[i] = bytes - lastBytes;
            var after = Status();
            frameKinds[i] = Kind(status, after);
            status = after;
            last = now;
            lastCpu = cpu;
            lastBytes = bytes;
        }
        return Stopwatch.GetElapsedTime(started, last);
    }

    /// <summary>The game's status after a frame; a frame that changes it (a crash, a restart) is told apart from one of steady flight.</summary>
    private static GameStatus Status() => GameManager.Existing?.Status ?? GameStatus.BeforeGameStart;

    private static int Kind(GameStatus before, GameStatus after) => ((int)before * 8) + (int)after;

    private static string KindName(int kind)
    {
        var before = (GameStatus)(kind / 8);
        var after = (GameStatus)(kind % 8);
        return before == after ? before.ToString() : $"{before}->{after}";
    }

    /// <summary>Per kind of frame: how many, how many allocated, the bytes in all and at most, the slowest by the wall clock and by processor time.</summary>
    private static void ReportKinds(long[] frameTicks, long[] frameCpu, long[] frameBytes, int[] frameKinds)
    {
        var kinds = new SortedDictionary<int, KindSum>();
        for (var i = 0; i < frameKinds.Length; i++)
        {
            kinds.TryGetValue(frameKinds[i], out var sum);
            kinds[frameKinds[i]] = new KindSum(
                sum.Frames + 1,
                sum.Allocating + (frameBytes[i] > 0 ? 1 : 0),
                sum.Bytes + frameBytes[i],
                Math.Max(sum.MostBytes, frameBytes[i]),
                Math.Max(sum.SlowestTicks, frameTicks[i]),
                Math.Max(sum.SlowestCpu, frameCpu[i]));
        }
        foreach (var (kind, sum) in kinds)
        {
            Report.Line("game", $"  {KindName(kind)}: {sum.Frames} frames, {sum.Allocating} allocated {sum.Bytes} bytes ({sum.Bytes / sum.Frames} per frame, at most {sum.MostBytes}); slowest {Milliseconds(sum.SlowestTicks):F3} ms, processor {sum.SlowestCpu / 1e6:F3} ms");
        }
    }

    /// <summary>The frames that took longest <paramref name="by"/> one clock, with their wall and processor time, what they allocated and their kind: a slow frame of little processor time was the machine's, not the game's.</summary>
    private static string Slowest(long[] by, long[] frameTicks, long[] frameCpu, long[] frameBytes, int[] frameKinds, int count)
    {
        var order = new int[frameTicks.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
        }
        Array.Sort(order, (a, b) => by[b].CompareTo(by[a]));
        var parts = new List<string>();
        foreach (var frame in order.AsSpan(0, count))
        {
            parts.Add($"{frame} {Milliseconds(frameTicks[frame]):F3} {frameCpu[frame] / 1e6:F3} {frameBytes[frame]} {KindName(frameKinds[frame])}");
        }
        return string.Join("; ", parts);
    }

    /// <summary>The processor time of every frame of one kind, in the hour's order, then their median and largest.</summary>
    private static string KindTimes(long[] frameCpu, int[] frameKinds, int kind)
    {
        var times = new List<double>();
        for (var i = 0; i < frameKinds.Length; i++)
        {
            if (frameKinds[i] == kind)
            {
                times.Add(frameCpu[i] / 1e6);
            }
        }
        if (times.Count == 0)
        {
            return "none";
        }
        var sorted = times.Order().ToList();
        return string.Join(" ", times.Select(t => t.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)))
            + $"; median {sorted[sorted.Count / 2]:F3}, largest {sorted[^1]:F3}";
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static string JsonLine(double framesPerSecond, double bytesPerFrame, double p50, double p99, double worst, double? processorP99, double? processorWorst)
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
            if (processorP99 is { } cpuP99 && processorWorst is { } cpuWorst)
            {
                json.WriteNumber("processorP99Ms", Math.Round(cpuP99, 4));
                json.WriteNumber("processorWorstMs", Math.Round(cpuWorst, 3));
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private readonly record struct KindSum(int Frames, int Allocating, long Bytes, long MostBytes, long SlowestTicks, long SlowestCpu);
}
