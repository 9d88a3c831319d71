/*
 * Opens the real game window and measures drawing and memory in it. Render flies the autopilot for
 * a while, then draws an empty world and the busy one in turn through the same renderer and
 * compares their median times. Memory plays two minutes with the built-in backend attached, then
 * reads the process's own figures from Linux's /proc and the garbage collector. Both get their
 * window from TryOpen and end early, with a report line, where there is no display.
 */
using System.Diagnostics;
using System.Globalization;
using Orvanta.Desktop;
using Orvanta.Desktop.Online;
using Orvanta.Desktop.Window;
using Orvanta.Engine.Hosting;
using Raylib_cs;

namespace Orvanta.Bench;

/// <summary>The real window and renderer: drawing cost of an empty against a busy frame, and the memory of a long run.</summary>
public static class WindowBench
{
    /// <summary>
    /// Game time advances by this fixed step however long a frame really takes, so a run covers the
    /// same play on a slow machine as on a fast one.
    /// </summary>
    private const float FrameTime = 1f / 60f;
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;
    private const int FlightFrames = 20 * 60;
    private const int LongRunFrames = 120 * 60;

    public static void Render()
    {
        if (!TryOpen("render", out var host))
        {
            return;
        }
        using (host)
        {
            // No scene is started in this second runtime, so drawing it costs only what every
            // frame costs.
            using var empty = new Runtime(new RuntimeOptions { DataFolder = host.Runtime.Application.DataFolder, Seed = 1 });
            empty.RunFrame(FrameTime);
            // A world's frame makes it the current one again, which the scene builders rely on.
            host.Step(FrameTime);
            GameLaunch.StartInWindow(host.Runtime, new CommandLine { Autopilot = true });
            for (var i = 0; i < FlightFrames; i++)
            {
                host.Step(FrameTime);
            }

            // Interleaved, so both kinds of frame see the same machine load; medians shrug off stray stalls.
            var emptyTimes = new double[MeasuredFrames];
            var busyTimes = new double[MeasuredFrames];
            long emptyBytes = 0, busyBytes = 0;
            // Negative indexes are the warm-up: 120 rounds are drawn and dropped, then rounds 0 to
            // 599 are stored.
            for (var i = -WarmupFrames; i < MeasuredFrames; i++)
            {
                // The game's step stays outside both timings, which cover drawing alone.
                host.Step(FrameTime);
                var (emptyMs, emptyAllocated) = Time(() => DrawOnly(host, empty));
                var (busyMs, busyAllocated) = Time(host.Draw);
                if (i >= 0)
                {
                    emptyTimes[i] = emptyMs;
                    busyTimes[i] = busyMs;
                    emptyBytes += emptyAllocated;
                    busyBytes += busyAllocated;
                }
            }
            var emptyMedian = Median(emptyTimes);
            var busyMedian = Median(busyTimes);
            // With medians of 0.40 ms empty and 0.48 ms busy the ratio is 1.20, which meets the
            // target; exactly 1.25 still does.
            var ratio = busyMedian / emptyMedian;

            var letterbox = WindowHost.CurrentLetterbox;
            Report.Line("render", $"{Letterbox.VirtualWidth}x{Letterbox.VirtualHeight} virtual screen drawn at {letterbox.Width}x{letterbox.Height} in a {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} window, v-sync off, {MeasuredFrames} frames each, medians");
            Report.Line("render", $"empty frame: {emptyMedian:F3} ms per frame, {(double)emptyBytes / MeasuredFrames:F1} bytes allocated per frame");
            Report.Line("render", $"busy run frame (after {FlightFrames / 60} s of autopilot flight, {host.Renderer.DrawnRenderers} renderers drawn): {busyMedian:F3} ms per frame, {(double)busyBytes / MeasuredFrames:F1} bytes allocated per frame");
            Report.Line("render", $"busy / empty: {ratio:F2} (target 1.25 or less: {(ratio <= 1.25 ? "met" : "missed")})");
        }
    }

    /// <summary>The game as a player starts it: the window, the built-in backend beside it, two minutes of flight.</summary>
    public static void Memory()
    {
        if (!TryOpen("memory", out var host, offline: false))
        {
            return;
        }
        using (host)
        {
            var options = new CommandLine { Autopilot = true, DataDir = host.Runtime.Application.DataFolder };
            var backend = new BackendStart(options, TextWriter.Null);
            // The backend is attached before the game launches, so the game finds it there from
            // its first frame.
            backend.AttachNow(host.Runtime);
            GameLaunch.StartInWindow(host.Runtime, options);
            var started = Stopwatch.GetTimestamp();
            for (var i = 0; i < LongRunFrames; i++)
            {
                host.Step(FrameTime);
                host.Draw();
            }
            var elapsed = Stopwatch.GetElapsedTime(started);
            // Read once, before the report lines are built, so peak, anonymous and file figures
            // come from the same moment.
            var status = File.ReadAllLines("/proc/self/status");
            var peakMb = StatusMb(status, "VmHWM:");
            var gc = GC.GetGCMemoryInfo();
            Report.Line("memory", $"{LongRunFrames / 60} s of autopilot play at 60 frames per second of game time, drawn every frame, built-in backend on: {elapsed.TotalSeconds:F1} s wall time");
            // A missing line gives NaN, which is not below 160, so an unknown peak reports as
            // missed.
            Report.Line("memory", $"peak resident: {peakMb:F1} MB (target below 160 MB: {(peakMb < 160 ? "met" : "missed")}); now {StatusMb(status, "RssAnon:"):F1} MB anonymous, {StatusMb(status, "RssFile:"):F1} MB mapped files");
            Report.Line("memory", $"managed heap {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F1} MB in use, {gc.TotalCommittedBytes / (1024.0 * 1024.0):F1} MB committed; {GC.CollectionCount(0)} gen-0, {GC.CollectionCount(2)} gen-2 collections");
            foreach (var (kind, megabytes) in ResidentMemory.ByKind())
            {
                Report.Line("memory", $"  resident now: {megabytes,6:F1} MB {kind}");
            }
            // Blocks until the backend has stopped, while the window host it was attached to is
            // still open.
            backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>A size line of /proc/self/status (kB) in MB.</summary>
    private static double StatusMb(string[] status, string key)
    {
        foreach (var line in status)
        {
            if (line.StartsWith(key, StringComparison.Ordinal))
            {
                // For "VmHWM:  148480 kB" the key, blanks and unit are cut off, leaving 148480,
                // which is 145.0 MB.
                return long.Parse(line.AsSpan(key.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024.0;
            }
        }
        return double.NaN;
    }

    /// <summary>
    /// On false the host is null and the caller must return without using it; on true the caller
    /// owns it and disposes it.
    /// </summary>
    private static bool TryOpen(string bench, out WindowHost host, bool offline = true)
    {
        host = null!;
        if (!DisplayCheck.HasDisplay())
        {
            Report.Line(bench, "skipped: no display (run it under xvfb-run -a)");
            return false;
        }
        var folder = Directory.CreateTempSubdirectory("orvanta-bench-").FullName;
        // V-sync is off, as otherwise the wait for the display would hide the cost of drawing.
        host = WindowHost.Open(new RuntimeOptions { DataFolder = folder, Seed = 1, Offline = offline, ThrowOnHookFailure = false }, vsync: false);
        return true;
    }

    /// <summary>
    /// Draws a world without stepping it: rendered first, then presented between Raylib's begin and
    /// end calls.
    /// </summary>
    private static void DrawOnly(WindowHost host, Runtime world)
    {
        var letterbox = WindowHost.CurrentLetterbox;
        host.Renderer.Render(world, letterbox);
        Raylib.BeginDrawing();
        host.Renderer.Present(letterbox);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The byte count covers the calling thread only, so allocations on other threads during the
    /// draw are left out.
    /// </summary>
    private static (double Ms, long Bytes) Time(Action draw)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        draw();
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return (ms, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    /// <summary>
    /// Sorts a copy, so the caller's array keeps its order. For an even count it takes the upper
    /// middle value, index 300 of 600, without averaging; the array must not be empty.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
