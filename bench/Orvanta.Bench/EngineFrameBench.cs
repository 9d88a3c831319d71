/*
 * Times the engine's frame loop under a steady load and prints the time and bytes per frame. Run
 * fills a headless host with workers, steps it unmeasured to warm up, then reads the clock and the
 * thread's allocation counter on both sides of one long StepFrames call. The workers' own counters
 * are summed only after those readings, for the report.
 */
using System.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;

namespace Orvanta.Bench;

/// <summary>The headless host stepping 1,000 active components, each with a routine and a repeating timed call.</summary>
public static class EngineFrameBench
{
    private const int Components = 1000;
    private const int WarmupFrames = 600;
    private const int MeasuredFrames = 6000;

    public static void Run()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < Components; i++)
        {
            var worker = new SceneObject("worker " + i).AddComponent<Worker>();
            // The wait varies with i % 7, from 0.05 s to 0.11 s (i = 6 gives 0.05 + 0.06), so the
            // routines do not all wake in the same frame.
            worker.StartRoutine(worker.Pulse(0.05f + (i % 7 * 0.01f)));
            worker.InvokeRepeating(nameof(Worker.Tick), 0.1f, 0.25f + (i % 5 * 0.05f));
        }
        host.StepFrames(WarmupFrames);

        // Filled before the first reading, so the list's growth stays out of the measured bytes.
        var workers = new List<Worker>();
        host.Runtime.Scenes.FindAll(workers);
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        host.StepFrames(MeasuredFrames);
        var elapsed = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Report.Line("engine", $"{Components} components, each with a routine and a timed call, {MeasuredFrames} frames");
        Report.Line("engine", $"time per frame: {elapsed.TotalMilliseconds * 1000 / MeasuredFrames:F1} us");
        Report.Line("engine", $"bytes allocated per frame: {(double)allocated / MeasuredFrames:F2} ({allocated} bytes in {MeasuredFrames} frames)");
        // Neither counter is reset after the warm-up, so both sums cover all 6,600 frames.
        Report.Line("engine", $"timed calls run: {workers.Sum(w => w.Ticks)}, routine time: {workers.Sum(w => w.Phase):F0} s");
    }

    private sealed class Worker : Behaviour
    {
        /// <summary>
        /// Grows by the routine's wait at each pulse and by the frame's delta time in OnFrame.
        /// </summary>
        public float Phase { get; private set; }

        public int Ticks { get; private set; }

        public void Tick() => Ticks++;

        public IEnumerator<Wait> Pulse(float seconds)
        {
            while (true)
            {
                Phase += seconds;
                yield return Wait.ForSeconds(seconds);
            }
        }

        protected internal override void OnFrame() => Phase += GameTime.DeltaTime;
    }
}
