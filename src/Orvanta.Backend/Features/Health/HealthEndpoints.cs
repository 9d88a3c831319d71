using Microsoft.AspNetCore.Http.HttpResults;
using Orvanta.Backend.Data;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Health;

/// <summary><c>GET /health</c>: answers once the database can be read.</summary>
internal static class HealthEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapGet("/health", Health);

    private static JsonHttpResult<Contracts.Wire.ApiResponse<HealthStatus>> Health(Database database)
    {
        using var connection = database.Open();
        connection.Scalar<long>(null, "SELECT 1");
        return Api.Ok(new HealthStatus("ok"));
    }
}
