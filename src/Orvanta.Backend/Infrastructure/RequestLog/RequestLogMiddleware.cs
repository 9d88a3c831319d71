using System.Diagnostics;
using Orvanta.Backend.Features.Metrics;

namespace Orvanta.Backend.Infrastructure.RequestLog;

/// <summary>
/// Outermost step of the pipeline: times each request, then queues its log line and counts it in
/// the metrics with the status the client really got. Labels come from the matched route, never
/// from what the client sent, so a scanner cannot blow up the number of series.
/// </summary>
internal sealed class RequestLogMiddleware(RequestDelegate next, RequestLogWriter log, BackendMetrics metrics, IClock clock)
{
    private const string Unmatched = "unmatched";

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        var facts = new RequestFacts();
        context.Features.Set(facts);
        var status = StatusCodes.Status500InternalServerError;
        try
        {
            await next(context);
            status = context.Response.StatusCode;
        }
        finally
        {
            var elapsed = Stopwatch.GetElapsedTime(started);
            var operation = OperationOf(context);
            var method = MethodOf(context.Request.Method);
            metrics.Record(method, operation, status, elapsed, facts.ErrorCode);
            log.Write(new RequestLogEntry(clock.UtcNow, method, operation, status, elapsed.TotalMilliseconds, facts.PlayFabId, facts.ErrorCode));
        }
    }

    /// <summary>The route's own text without the leading slash ("Client/GetLeaderboard", "health"); catch-alls and misses are "unmatched".</summary>
    private static string OperationOf(HttpContext context) =>
        context.GetEndpoint() is RouteEndpoint { RoutePattern.RawText: { } pattern } && !pattern.Contains('{', StringComparison.Ordinal)
            ? pattern.TrimStart('/')
            : Unmatched;

    private static string MethodOf(string method) => method switch
    {
        "GET" => "GET",
        "POST" => "POST",
        "HEAD" => "HEAD",
        "PUT" => "PUT",
        "DELETE" => "DELETE",
        "PATCH" => "PATCH",
        "OPTIONS" => "OPTIONS",
        _ => "OTHER",
    };
}
