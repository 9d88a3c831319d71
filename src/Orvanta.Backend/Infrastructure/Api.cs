/*
 * Wraps a result in the success envelope, serialized with the same WireJson options as the failure
 * envelope.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Orvanta.Backend.Contracts.Wire;

namespace Orvanta.Backend.Infrastructure;

/// <summary>Builds the success envelope.</summary>
internal static class Api
{
    public static JsonHttpResult<ApiResponse<T>> Ok<T>(T data) =>
        TypedResults.Json(new ApiResponse<T> { Data = data }, WireJson.Options);
}
