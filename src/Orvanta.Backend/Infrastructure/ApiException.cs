using Orvanta.Backend.Contracts.Wire;

namespace Orvanta.Backend.Infrastructure;

/// <summary>A refusal with its wire error; the error handler turns it into the failure envelope.</summary>
internal sealed class ApiException(int httpStatus, int errorCode, string message, Dictionary<string, List<string>>? details = null)
    : Exception(message)
{
    public int HttpStatus { get; } = httpStatus;
    public int ErrorCode { get; } = errorCode;
    public Dictionary<string, List<string>>? Details { get; } = details;

    /// <summary>Seconds the caller should wait, sent as <c>Retry-After</c>.</summary>
    public int? RetryAfterSeconds { get; init; }

    public static ApiException InvalidParams(string field, string message) =>
        new(StatusCodes.Status400BadRequest, ErrorCodes.InvalidParams, message, new() { [field] = [message] });

    public static ApiException BadRequest(int errorCode, string field, string message) =>
        new(StatusCodes.Status400BadRequest, errorCode, message, new() { [field] = [message] });

    /// <summary>A well-formed request the backend will not carry out (name taken, account unknown, wrong password).</summary>
    public static ApiException Refused(int errorCode, string message) =>
        new(StatusCodes.Status400BadRequest, errorCode, message);

    public static ApiException Forbidden(int errorCode, string message) =>
        new(StatusCodes.Status403Forbidden, errorCode, message);

    public static ApiException Unauthorized(int errorCode, string message) =>
        new(StatusCodes.Status401Unauthorized, errorCode, message);

    public static ApiException TooLarge(long limit) =>
        new(StatusCodes.Status413PayloadTooLarge, ErrorCodes.InvalidParams, $"Request body is larger than {limit} bytes.");

    /// <summary>429 with <c>Retry-After</c>; <paramref name="reason"/> starts the message, e.g. "Too many failed attempts".</summary>
    public static ApiException Throttled(TimeSpan wait, string reason)
    {
        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        return new(StatusCodes.Status429TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded,
            $"{reason}; try again in {seconds} seconds.")
        { RetryAfterSeconds = seconds };
    }
}
