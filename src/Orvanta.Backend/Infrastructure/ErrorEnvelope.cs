/*
 * Writes a refusal to the response as JSON and notes its error code in RequestFacts, where
 * RequestLogMiddleware finds it for the metrics and the log line. Status and content type are set
 * before the body, because they are fixed once the first bytes go out.
 */
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Infrastructure.RequestLog;

namespace Orvanta.Backend.Infrastructure;

/// <summary>Writes the failure envelope.</summary>
internal static class ErrorEnvelope
{
    public static async Task WriteAsync(HttpContext context, int httpStatus, int errorCode, string message,
        Dictionary<string, List<string>>? details = null)
    {
        RequestFacts.Of(context).ErrorCode = errorCode;
        var response = context.Response;
        response.StatusCode = httpStatus;
        response.ContentType = "application/json; charset=utf-8";
        // Status is the reason phrase without blanks: 429 gives "TooManyRequests".
        var envelope = new ApiErrorResponse
        {
            Code = httpStatus,
            Status = ReasonPhrases.GetReasonPhrase(httpStatus).Replace(" ", "", StringComparison.Ordinal),
            Error = ErrorCodes.NameOf(errorCode),
            ErrorCode = errorCode,
            ErrorMessage = message,
            ErrorDetails = details,
        };
        await JsonSerializer.SerializeAsync(response.Body, envelope, WireJson.Options, context.RequestAborted);
    }
}
