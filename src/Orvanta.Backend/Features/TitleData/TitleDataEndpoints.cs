/*
 * Serves the client operation that reads title documents: it parses the body, limits how many keys
 * may be asked for, and leaves the lookup to AdminActions, whose answer it wraps in the API's
 * result envelope.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Orvanta.Backend.Contracts.TitleData;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Features.Admin;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.TitleData;

/// <summary>The title's documents as a logged-in player reads them; only the admin operations write them.</summary>
internal static class TitleDataEndpoints
{
    private const int MaxKeys = 100;

    public static void Map(RouteGroupBuilder client) => client.MapPost(ClientOperations.GetTitleData, GetTitleData);

    private static async Task<JsonHttpResult<ApiResponse<GetTitleDataResult>>> GetTitleData(HttpContext context, AdminActions actions)
    {
        var request = await RequestBody.ReadAsync<GetTitleDataRequest>(context);
        // The pattern is false for null, so a request without Keys passes, as does one with
        // exactly 100; 101 is refused.
        if (request.Keys is { Count: > MaxKeys })
            throw ApiException.InvalidParams("Keys", $"At most {MaxKeys} keys may be asked for.");
        return Api.Ok(new GetTitleDataResult { Data = actions.GetTitleData(request.Keys) });
    }
}
