using System.Diagnostics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;

namespace Orvanta.Backend.Features.Health;

/// <summary>
/// <c>GET /health</c>: each dependency (the database, and Redis where the server uses it) with how
/// long it took to answer; 200 when all answer, else 503 (in the same envelope) with the reason of
/// each that did not, so a load balancer takes the server out while a dependency is away.
/// </summary>
internal static class HealthEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapGet("/health", HealthAsync);

    private static async Task<IResult> HealthAsync(IServiceProvider services, ILogger<HealthStatus> logger)
    {
        var database = services.GetRequiredService<Database>();
        var checks = new Dictionary<string, DependencyHealth>(StringComparer.Ordinal)
        {
            ["database"] = await Check(database is SqliteDatabase ? "sqlite" : "postgresql", async () =>
            {
                await using var connection = database.Open();
                await using var command = connection.Command(null, "SELECT 1");
                await command.ExecuteScalarAsync();
            }, logger),
        };
        if (services.GetService<RedisStore>() is { } redis)
            checks["redis"] = await Check("redis", redis.PingAsync, logger);
        var healthy = checks.Values.All(c => c.Status == "ok");
        var status = healthy ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable;
        return TypedResults.Json(new ApiResponse<HealthStatus>
        {
            Code = status,
            Status = healthy ? "OK" : "ServiceUnavailable",
            Data = new HealthStatus(healthy ? "ok" : "unavailable", checks),
        }, WireJson.Options, statusCode: status);
    }

    private static async Task<DependencyHealth> Check(string kind, Func<Task> probe, ILogger logger)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await probe();
            return new DependencyHealth(kind, "ok", Math.Round(Stopwatch.GetElapsedTime(started).TotalMilliseconds, 2), null);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or StackExchange.Redis.RedisException or TimeoutException
            or InvalidOperationException or IOException)
        {
            logger.LogWarning("Health check of {Kind} failed: {Reason}", kind, e.Message);
            return new DependencyHealth(kind, "unavailable", Math.Round(Stopwatch.GetElapsedTime(started).TotalMilliseconds, 2), e.Message);
        }
    }
}
