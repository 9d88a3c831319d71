/*
 * Runs the two known cloud functions by recording each call as a row in game_runs. A request is
 * validated, a replay is split off and verified, and then one write stores the run, an optional
 * event and the statistics a verified run earns. The resulting changes go to the board ranks
 * through the second callback of WriteAsync.
 */
using System.Diagnostics;
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.CloudScript;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Leaderboards;
using Orvanta.Backend.Features.Statistics;
using Orvanta.Backend.Features.Verification;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.CloudScript;

/// <summary>The title's cloud functions: "GameBegin" and "GameEnd" record a run in game_runs; a "GameEnd" with its replay is verified first.</summary>
internal static class CloudScriptEndpoints
{
    private const int MaxParameterMembers = 32;
    private const int MaxParameterString = 256;
    /// <summary>
    /// Accepted for the client's sake only: the choice does not alter what runs, and the answer
    /// reports revision 1 whichever is sent.
    /// </summary>
    private static readonly string[] Revisions = ["Live", "Latest", "Specific"];

    public static void Map(RouteGroupBuilder client) =>
        client.MapPost(ClientOperations.ExecuteCloudScript, ExecuteCloudScript);

    private static async Task<JsonHttpResult<ApiResponse<ExecuteCloudScriptResult>>> ExecuteCloudScript(HttpContext context,
        Database database, BackendOptions options, GameEndCheck runs, RunBacking backing, IBoardRanks ranks)
    {
        // The replay travels inside the body, so the body's limit comes from the replay setting.
        var request = await RequestBody.ReadAsync<ExecuteCloudScriptRequest>(context, options.MaxReplayBytes);
        var functionName = request.FunctionName switch
        {
            CloudFunctionNames.GameBegin or CloudFunctionNames.GameEnd => request.FunctionName,
            null or "" => throw ApiException.InvalidParams("FunctionName", "FunctionName is required."),
            _ => throw ApiException.InvalidParams("FunctionName", "Unknown cloud function; this title runs \"GameBegin\" and \"GameEnd\"."),
        };
        if (request.RevisionSelection is { } revision && !Revisions.Contains(revision))
            throw ApiException.InvalidParams("RevisionSelection", "RevisionSelection must be \"Live\", \"Latest\" or \"Specific\".");
        // The replay must come out before the flat-object check below, which limits members and
        // string lengths. Only "GameEnd" gets this treatment; a "GameBegin" parameter goes to that
        // check whole.
        var (parameterValue, replay) = functionName == CloudFunctionNames.GameEnd
            ? GameEndReplay.Take(request.FunctionParameter, options.MaxReplayBytes)
            : (request.FunctionParameter, null);
        var parameter = JsonShape.FlatObject(parameterValue, "FunctionParameter", MaxParameterMembers, MaxParameterString);

        var player = SessionFilter.PlayerOf(context);
        var started = Stopwatch.GetTimestamp();
        // Verification is awaited before the write begins, so no transaction stays open while a
        // replay is checked. Without a replay the run is still recorded, but earns no statistics.
        var verified = replay is null ? null
            : await runs.VerifyAsync(replay, GameEndReplay.ReportedDistance(parameterValue), player, context.RequestAborted);
        var now = UnixTime.ToMilliseconds(options.Clock.UtcNow);
        // Assigned inside the write and read afterwards for the answer's cost figures.
        var worked = TimeSpan.Zero;
        var allocated = 0L;
        var (runId, _) = await database.WriteAsync((connection, transaction) =>
        {
            var workStarted = Stopwatch.GetTimestamp();
            // Counts one thread's allocations, which holds only while this delegate stays
            // synchronous; an await in it could resume on another thread and spoil the difference.
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var id = connection.Scalar<long>(transaction,
                "INSERT INTO game_runs(player_id, function_name, parameter, recorded_at) VALUES (@player, @name, @parameter, @now) RETURNING id",
                ("@player", player.Id), ("@name", functionName), ("@parameter", parameter), ("@now", now));
            // The flag is nullable, so a missing one counts as false. The event shares the run's
            // transaction and carries the server's time in both time columns.
            if (request.GeneratePlayStreamEvent == true)
            {
                connection.Execute(transaction,
                    "INSERT INTO player_events(player_id, event_name, body, timestamp, received_at) VALUES (@player, 'player_executed_cloudscript', @body, @now, @now)",
                    ("@player", player.Id), ("@body", JsonSerializer.Serialize(new Dictionary<string, string> { ["FunctionName"] = functionName }, WireJson.Options)), ("@now", now));
            }
            List<StatisticChange> changes = [];
            if (verified is not null)
            {
                // Needs the id of the row just inserted, so the run is stored first. An empty
                // result leaves changes empty and the statistics untouched.
                var posted = backing.Record(connection, transaction, player.Id, id, verified.Reported, verified.Daily);
                // The time is passed only when the ranks note changes; otherwise null tells Write
                // there is none to note.
                if (posted.Count > 0)
                    changes = StatisticsStore.Write(database, connection, transaction, player.Id, posted, ranks.NotesChanges ? now : null);
            }
            worked = Stopwatch.GetElapsedTime(workStarted);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            return (id, changes);
        }, result => ranks.ApplyAsync(result.changes), context.RequestAborted);

        return Api.Ok(new ExecuteCloudScriptResult
        {
            FunctionName = functionName,
            Revision = 1,
            FunctionResult = verified is null
                ? new Dictionary<string, object> { ["RunId"] = runId }
                : new Dictionary<string, object> { ["RunId"] = runId, ["Verified"] = true },
            // The title's functions call nothing else; the time counts the replay's flight and the wait for the write, the processor time only the write's work.
            APIRequestsIssued = 0,
            HttpRequestsIssued = 0,
            ExecutionTimeSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds,
            ProcessorTimeSeconds = worked.TotalSeconds,
            MemoryConsumedBytes = allocated,
        });
    }
}
