/*
 * Measures what it costs to check a reported run by flying it again. Run first has Fly record one
 * autopilot run per seed in a headless game, then serializes each replay to the bytes the verifier
 * takes. A single RunVerifier then serves all checks through Check, so its first call pays for
 * loading and the later ones show the steady cost. Any verdict other than Verified in the timed
 * rounds throws, so no times are reported for runs that were turned down. Results go out as report
 * lines and one closing JSON line.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Orvanta.Backend.Features.Verification;
using Orvanta.Backend.Hosting;
using Orvanta.Engine.Hosting;
using Orvanta.Game.Online;
using Orvanta.Game.Replays;
using Orvanta.Game.Scenes;
using Orvanta.RunVerification;

namespace Orvanta.Bench;

/// <summary>
/// The backend's check of reported runs: runs flown by the autopilot on several seeds, each
/// then flown again by the backend's verifier (one worker, the game in a context of its own) as
/// a "GameEnd" replay is. Reports the first check of a fresh worker (the game loaded and its art
/// drawn) apart, then milliseconds per run and per minute of play.
/// </summary>
public static class VerificationBench
{
    private const int Seeds = 6;
    private const int Rounds = 3;
    /// <summary>
    /// At 60 frames per second this caps a flight at 121 s of play.
    /// </summary>
    private const int MaxFrames = 7260;

    public static void Run()
    {
        var runs = new List<(ulong Seed, byte[] Replay, int Frames, int Distance)>();
        for (var seed = 1UL; seed <= Seeds; seed++)
        {
            var replay = Fly(seed);
            runs.Add((seed, Encoding.UTF8.GetBytes(DataManager.ForVerification(replay).GetRawText()), replay.Frames, replay.Distance));
        }
        // One slot and no queue are enough because Check blocks until each answer arrives, so two
        // checks never overlap.
        using var verifier = new RunVerifier(new BackendOptions { VerificationSlots = 1, VerificationQueueLimit = 0 });
        // Both heap readings force a full collection, so their difference counts what stays
        // reachable after the first check and not its garbage.
        var heapBefore = GC.GetTotalMemory(forceFullCollection: true);
        var cold = Stopwatch.StartNew();
        var first = Check(verifier, runs[0].Replay);
        cold.Stop();
        var workerBytes = GC.GetTotalMemory(forceFullCollection: true) - heapBefore;
        Report.Line("verify", $"first check of a fresh worker: {cold.Elapsed.TotalMilliseconds:0} ms ({first.Verdict}, {runs[0].Frames} frames); "
            + $"the worker's copy of the game keeps {workerBytes / (1024.0 * 1024.0):0.0} MB of managed memory");
        var perMinute = new List<double>();
        foreach (var (seed, bytes, frames, distance) in runs)
        {
            var best = double.MaxValue;
            for (var round = 0; round < Rounds; round++)
            {
                var watch = Stopwatch.StartNew();
                var result = Check(verifier, bytes);
                watch.Stop();
                if (result.Verdict != RunCheckVerdict.Verified)
                {
                    throw new InvalidOperationException($"seed {seed}: the autopilot's run did not verify: {result.Message}");
                }
                // The fastest round counts, as interference from the machine can only add time.
                best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
            }
            // 3600 frames are one minute at 60 per second: a run of 7200 frames checked in 300 ms
            // gives 150 ms per minute of play.
            var minutes = frames / 3600.0;
            perMinute.Add(best / minutes);
            Report.Line("verify", $"seed {seed}: {distance} m, {frames} frames ({minutes * 60:0.0} s of play), {bytes.Length / 1024.0:0.0} KiB: {best:0.0} ms, {best / minutes:0.0} ms per minute of play");
        }
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            firstCheckMs = Math.Round(cold.Elapsed.TotalMilliseconds, 1),
            workerMegabytes = Math.Round(workerBytes / (1024.0 * 1024.0), 1),
            msPerMinuteMin = Math.Round(perMinute.Min(), 1),
            msPerMinuteMax = Math.Round(perMinute.Max(), 1),
            processors = Environment.ProcessorCount,
        }));
    }

    private static RunCheckResult Check(RunVerifier verifier, byte[] replay) =>
        verifier.CheckAsync(replay, CancellationToken.None).GetAwaiter().GetResult();

    private static Replay Fly(ulong seed)
    {
        var folder = Directory.CreateTempSubdirectory("orvanta-bench-verify-").FullName;
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder, Seed = seed, Offline = true, ThrowOnHookFailure = false, Version = RunCheck.Version });
            var tally = GameBoot.StartGameScene(host.Runtime, vehicle: 0, autopilot: true);
            var recorder = tally.GetComponent<RunRecorder>()!;
            // Ends as soon as the recorder holds a finished run, or at the frame cap if the
            // autopilot is still flying.
            for (var frame = 0; frame < MaxFrames && recorder.Last is null; frame++)
            {
                host.Step();
            }
            recorder.Finish();
            return recorder.Last ?? throw new InvalidOperationException($"seed {seed}: no run was flown.");
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before its data folder is
            // deleted here.
            Directory.Delete(folder, recursive: true);
        }
    }
}
