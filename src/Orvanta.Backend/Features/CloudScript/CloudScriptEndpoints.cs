using System.Diagnostics;
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.CloudScript;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.CloudScript;

/// <summary>The title's cloud functions: "GameBegin" and "GameEnd" record a run in game_runs.</summary>
internal static class CloudScriptEndpoints
{
    private const int MaxParameterMembers = 32;
    private const int MaxParameterString = 256;
    private static readonly string[] Revisions = ["Live", "Latest", "Specific"];

    public static void Map(RouteGroupBuilder client) =>
        client.MapPost(ClientOperations.ExecuteCloudScript, ExecuteCloudScript);

    private static async Task<JsonHttpResult<ApiResponse<ExecuteCloudScriptResult>>> ExecuteCloudScript(HttpContext context,
        Database database, BackendOptions options)
    {
        var request = await RequestBody.ReadAsync<ExecuteCloudScriptRequest>(context);
        var functionName = request.FunctionName switch
        {
            CloudFunctionNames.GameBegin or CloudFunctionNames.GameEnd => request.FunctionName,
            null or "" => throw ApiException.InvalidParams("FunctionName", "FunctionName is required."),
            _ => throw ApiException.InvalidParams("FunctionName", "Unknown cloud function; this title runs \"GameBegin\" and \"GameEnd\"."),
        };
        if (request.RevisionSelection is { } revision && !Revisions.Contains(revision))
            throw ApiException.InvalidParams("RevisionSelection", "RevisionSelection must be \"Live\", \"Latest\" or \"Specific\".");
        var parameter = JsonShape.FlatObject(request.FunctionParameter, "FunctionParameter", MaxParameterMembers, MaxParameterString);

        var player = SessionFilter.PlayerOf(context);
        var now = UnixTime.ToMilliseconds(options.Clock.UtcNow);
        var started = Stopwatch.GetTimestamp();
        var worked = TimeSpan.Zero;
        var allocated = 0L;
        var runId = await database.WriteAsync((connection, transaction) =>
        {
            var workStarted = Stopwatch.GetTimestamp();
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var id = connection.Scalar<long>(transaction,
                "INSERT INTO game_runs(player_id, function_name, parameter, recorded_at) VALUES (@player, @name, @parameter, @now) RETURNING id",
                ("@player", player.Id), ("@name", functionName), ("@parameter", parameter), ("@now", now));
            if (request.GeneratePlayStreamEvent == true)
            {
                connection.Execute(transaction,
                    "INSERT INTO player_events(player_id, event_name, body, timestamp, received_at) VALUES (@player, 'player_executed_cloudscript', @body, @now, @now)",
                    ("@player", player.Id), ("@body", JsonSerializer.Serialize(new Dictionary<string, string> { ["FunctionName"] = functionName }, WireJson.Options)), ("@now", now));
            }
            worked = Stopwatch.GetElapsedTime(workStarted);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            return id;
        }, context.RequestAborted);

        return Api.Ok(new ExecuteCloudScriptResult
        {
            FunctionName = functionName,
            Revision = 1,
            FunctionResult = new Dictionary<string, long> { ["RunId"] = runId },
            // The title's functions call nothing else; the time counts the wait for the write, the processor time only the work.
            APIRequestsIssued = 0,
            HttpRequestsIssued = 0,
            ExecutionTimeSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds,
            ProcessorTimeSeconds = worked.TotalSeconds,
            MemoryConsumedBytes = allocated,
        });
    }
}
