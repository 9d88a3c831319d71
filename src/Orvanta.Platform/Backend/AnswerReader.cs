/*
 * Maps a TransportResponse to one of two outcomes: a null return with the result set, or a
 * BackendError with the result left null. Read first turns away requests that got no HTTP answer,
 * then hands 2xx codes to ReadSuccess and tries other codes as an error envelope, falling back on
 * the bare status. BackendClient calls it where the transport completes, which may be off the main
 * thread; no state is kept here, so calls can overlap. BackendClient also uses Fail for refusals
 * it makes before sending.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;
using Orvanta.Backend.Contracts.Wire;

namespace Orvanta.Platform.Backend;

/// <summary>Turns what a transport brought back into the operation's result or an error; never throws.</summary>
internal static class AnswerReader
{
    public static BackendError? Read<TResult>(string operation, TransportResponse response, out TResult? result)
        where TResult : class
    {
        result = null;
        switch (response.Outcome)
        {
            case TransportOutcome.Answered:
                break;
            case TransportOutcome.TimedOut:
                return Fail(operation, ClientErrorCodes.RequestTimeout, response.FailureMessage, 0);
            // A cancelled request and any outcome not listed are reported as connection errors;
            // HTTP code 0 marks that no status was received.
            case TransportOutcome.ConnectionFailed:
            case TransportOutcome.Cancelled:
            default:
                return Fail(operation, ClientErrorCodes.ConnectionError, response.FailureMessage, 0);
        }

        var code = response.HttpCode;
        if (code is >= 200 and <= 299)
        {
            return ReadSuccess(operation, response, out result);
        }
        // The envelope goes before the status check, so a 429 with a readable envelope keeps the
        // backend's own code and message.
        if (TryReadErrorEnvelope(response.Body, out var envelope))
        {
            return new BackendError
            {
                Operation = operation,
                Error = envelope.Error.Length > 0 ? envelope.Error : ClientErrorCodes.NameOf(envelope.ErrorCode),
                ErrorCode = envelope.ErrorCode,
                ErrorMessage = envelope.ErrorMessage,
                HttpCode = code,
                ErrorDetails = CopyDetails(envelope.ErrorDetails),
                RetryAfter = response.RetryAfter,
            };
        }
        if (code == (int)HttpStatusCode.TooManyRequests)
        {
            // Rounded up so that the text never names too short a wait: 1.2 seconds reads as 2.
            // The error itself carries the exact RetryAfter.
            var wait = response.RetryAfter is { } after
                ? $"; retry after {Math.Ceiling(after.TotalSeconds).ToString(CultureInfo.InvariantCulture)} seconds"
                : "; retry later";
            return Fail(operation, ErrorCodes.APIClientRequestRateLimitExceeded,
                $"The backend refused {operation}: too many requests (HTTP 429){wait}.", code, response.RetryAfter);
        }
        return Fail(operation, ClientErrorCodes.BadServerAnswer,
            $"The backend answered {operation} with HTTP {code.ToString(CultureInfo.InvariantCulture)} and no readable error.",
            code, response.RetryAfter);
    }

    private static BackendError? ReadSuccess<TResult>(string operation, TransportResponse response, out TResult? result)
        where TResult : class
    {
        result = null;
        ApiResponse<TResult>? envelope;
        try
        {
            // A null body raises ArgumentNullException, which the ArgumentException filter below
            // turns into an error like malformed JSON.
            envelope = JsonSerializer.Deserialize<ApiResponse<TResult>>(response.Body, WireJson.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            return Fail(operation, ClientErrorCodes.BadServerAnswer,
                $"The backend's answer to {operation} is not valid: {e.Message}", response.HttpCode);
        }
        // The JSON literal null gives a null envelope and ends here too. A null return therefore
        // guarantees a non-null result, which the delivery in BackendClient relies on.
        if (envelope?.Data is not { } data)
        {
            return Fail(operation, ClientErrorCodes.BadServerAnswer,
                $"The backend's answer to {operation} carries no data.", response.HttpCode);
        }
        result = data;
        return null;
    }

    private static bool TryReadErrorEnvelope(string body, out ApiErrorResponse envelope)
    {
        // Callers may read the envelope only after a true return.
        envelope = null!;
        if (string.IsNullOrWhiteSpace(body))
        {
            return false;
        }
        try
        {
            // JSON that parses but leaves ErrorCode at 0 names no error, so it is treated as no
            // envelope.
            if (JsonSerializer.Deserialize<ApiErrorResponse>(body, WireJson.Options) is { ErrorCode: not 0 } read)
            {
                envelope = read;
                return true;
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            // Not our envelope (a proxy's page, a crash dump); the caller reports the status instead.
        }
        return false;
    }

    private static Dictionary<string, IReadOnlyList<string>> CopyDetails(Dictionary<string, List<string>>? details)
    {
        var copy = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        if (details is null)
        {
            return copy;
        }
        foreach (var (field, messages) in details)
        {
            // A field with a null list keeps its key with no messages, so readers need no null
            // check.
            copy[field] = messages is null ? [] : messages.ToArray();
        }
        return copy;
    }

    public static BackendError Fail(string operation, int code, string message, int httpCode, TimeSpan? retryAfter = null) =>
        new()
        {
            Operation = operation,
            Error = ClientErrorCodes.NameOf(code),
            ErrorCode = code,
            ErrorMessage = message,
            HttpCode = httpCode,
            RetryAfter = retryAfter,
        };
}
