using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvanta.Engine.Hosting;
using Orvanta.Game.Online;
using Orvanta.Game.Replays;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Autopilot;
using Orvanta.RunVerification;

namespace Orvanta.Backend.Tests.Verification;

/// <summary>
/// Runs flown by the autopilot in a headless world of the test's own, as the game sends them with
/// "GameEnd". The game keeps its world in statics, so the worlds here are flown one at a time.
/// </summary>
public static class RecordedRuns
{
    private static readonly Lock s_flying = new();
    private static readonly Dictionary<(ulong, string?), JsonObject> s_runs = [];

    /// <summary>The day of the backend fixtures' clock, whose daily cave a daily run flies.</summary>
    public static string Today => DailyChallenge.DateText(DateOnly.FromDateTime(Support.TestBackend.Start));

    /// <summary>A fresh copy of the replay of the first run from <paramref name="seed"/>, the day's daily cave when <paramref name="daily"/> names one.</summary>
    public static JsonObject Replay(ulong seed, string? daily = null)
    {
        lock (s_flying)
        {
            if (!s_runs.TryGetValue((seed, daily), out var run))
            {
                run = JsonNode.Parse(DataManager.ForVerification(Fly(seed, daily)).GetRawText())!.AsObject();
                s_runs[(seed, daily)] = run;
            }
            return run.DeepClone().AsObject();
        }
    }

    public static int Distance(JsonObject replay) => replay["distance"]!.GetValue<int>();

    private static Replay Fly(ulong seed, string? daily)
    {
        var folder = Directory.CreateTempSubdirectory("orvanta-backend-run-").FullName;
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder, Seed = seed, Offline = true, ThrowOnHookFailure = false, Version = RunCheck.Version });
            // The blind autopilot meets the cave within a minute, so the run ends in a crash soon.
            var tally = GameBoot.StartGameScene(host.Runtime, vehicle: 0, autopilot: true, style: AutopilotStyle.CentreLine);
            var recorder = tally.GetComponent<RunRecorder>()!;
            if (daily is not null)
            {
                recorder.NextSeed = DailyChallenge.SeedFor(DateOnly.ParseExact(daily, DailyChallenge.DateFormat, CultureInfo.InvariantCulture));
                recorder.NextDaily = daily;
            }
            for (var frame = 0; frame < 20_000 && recorder.Last is null; frame++)
                host.Step();
            return recorder.Last ?? throw new InvalidOperationException($"seed {seed}: the autopilot's run did not end.");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The "GameEnd" parameter the game sends: the run's report with its replay.</summary>
    public static JsonObject GameEndParameter(JsonObject replay, int? reported = null) => new()
    {
        ["d"] = reported ?? Distance(replay),
        ["av"] = RunCheck.Version,
        ["replay"] = replay,
    };

    public static string GameEndBody(JsonObject parameter) => new JsonObject
    {
        ["FunctionName"] = "GameEnd",
        ["FunctionParameter"] = parameter,
        ["RevisionSelection"] = "Live",
        ["GeneratePlayStreamEvent"] = true,
    }.ToJsonString(new JsonSerializerOptions());
}
