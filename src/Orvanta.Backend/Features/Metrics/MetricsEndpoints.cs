/*
 * Serves the server's counters as text. Map puts the route behind MetricsAccessFilter, so Scrape
 * runs only once that filter has let the request through; it then passes the board sizes and the
 * request log's dropped count to BackendMetrics, which writes the text.
 */
using System.Text;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Statistics;
using Orvanta.Backend.Infrastructure.RequestLog;

namespace Orvanta.Backend.Features.Metrics;

/// <summary><c>GET /metrics</c>: the server's counters in the Prometheus text format, behind the admin secret.</summary>
internal static class MetricsEndpoints
{
    public const string Path = "/metrics";

    private const string ContentType = "text/plain; version=0.0.4; charset=utf-8";

    public static void Map(IEndpointRouteBuilder app) =>
        app.MapGet(Path, Scrape).AddEndpointFilter<MetricsAccessFilter>();

    private static IResult Scrape(BackendMetrics metrics, RequestLogWriter log, Database database, StatisticVersions versions)
    {
        // The invariant culture keeps numbers in the same form whatever the host's locale.
        var text = new StringWriter(new StringBuilder(4096), System.Globalization.CultureInfo.InvariantCulture);
        metrics.WriteTo(text, BoardSizes.Read(database, versions), log.Dropped);
        return Results.Text(text.ToString(), ContentType, Encoding.UTF8);
    }
}
