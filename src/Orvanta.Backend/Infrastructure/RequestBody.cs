/*
 * Deserializes a request body into a record and turns the ways this can fail into ApiExceptions.
 * The size is checked against the declared length first and, for bodies that declare none, by the
 * server while the body is read.
 */
using System.Text.Json;
using Orvanta.Backend.Contracts.Wire;

namespace Orvanta.Backend.Infrastructure;

/// <summary>Reads a request record from the body, refusing malformed, mistyped and oversized input with clear errors.</summary>
internal static class RequestBody
{
    /// <param name="context">The request.</param>
    /// <param name="extraBytes">Bytes this operation takes beyond the server's body limit (a run's replay).</param>
    public static async Task<T> ReadAsync<T>(HttpContext context, long extraBytes = 0) where T : class
    {
        var limit = context.RequestServices.GetRequiredService<Hosting.BackendOptions>().MaxRequestBodyBytes + extraBytes;
        // Without a Content-Length the comparison with null is false and reading goes ahead.
        if (context.Request.ContentLength > limit)
            throw ApiException.TooLarge(limit);
        // Has to happen before the first read, after which the server's limit becomes read-only.
        if (extraBytes > 0 && context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = limit;

        T? value;
        try
        {
            value = await JsonSerializer.DeserializeAsync<T>(context.Request.Body, WireJson.Options, context.RequestAborted);
        }
        catch (JsonException e)
        {
            var path = string.IsNullOrEmpty(e.Path) ? "$" : e.Path;
            // Mistyped and malformed input raise the same exception type, so the serializer's
            // message text tells them apart.
            var message = e.Message.Contains("could not be converted", StringComparison.Ordinal)
                ? $"Field '{path}' has the wrong type or an out-of-range value."
                : $"Request body is not valid JSON for this operation (at '{path}').";
            throw ApiException.InvalidParams(path, message);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            throw ApiException.TooLarge(limit);
        }

        // A body of just "null" is valid JSON but deserializes to null.
        return value ?? throw ApiException.InvalidParams("$", "Request body must be a JSON object.");
    }
}
