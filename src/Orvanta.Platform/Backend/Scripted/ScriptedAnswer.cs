using System.Net;
using System.Text.Json;
using Orvanta.Backend.Contracts.Wire;

namespace Orvanta.Platform.Backend.Scripted;

/// <summary>A canned answer of the scripted transport, released after <see cref="DelayFrames"/> frames.</summary>
public sealed record ScriptedAnswer
{
    public required TransportResponse Response { get; init; }

    /// <summary>Frames to wait before the answer comes back; 0 answers at once.</summary>
    public int DelayFrames { get; init; }

    /// <summary>A success envelope around <paramref name="data"/>.</summary>
    public static ScriptedAnswer Success<T>(T data) =>
        Raw(200, JsonSerializer.Serialize(new ApiResponse<T> { Data = data }, WireJson.Options));

    /// <summary>A failure envelope as the backend writes it.</summary>
    public static ScriptedAnswer Error(int errorCode, string message, int httpCode = 400, TimeSpan? retryAfter = null)
    {
        var envelope = new ApiErrorResponse
        {
            Code = httpCode,
            Status = ((HttpStatusCode)httpCode).ToString(),
            Error = ClientErrorCodes.NameOf(errorCode),
            ErrorCode = errorCode,
            ErrorMessage = message,
        };
        return Raw(httpCode, JsonSerializer.Serialize(envelope, WireJson.Options), retryAfter);
    }

    /// <summary>Any status and body, e.g. an HTML error page or broken JSON.</summary>
    public static ScriptedAnswer Raw(int httpCode, string body, TimeSpan? retryAfter = null) =>
        new() { Response = TransportResponse.Answered(httpCode, body, retryAfter) };

    public static ScriptedAnswer ConnectionFailure(string message = "The scripted backend is unreachable.") =>
        new() { Response = TransportResponse.Failed(TransportOutcome.ConnectionFailed, message) };

    public static ScriptedAnswer Timeout(string message = "The scripted backend did not answer in time.") =>
        new() { Response = TransportResponse.Failed(TransportOutcome.TimedOut, message) };

    /// <summary>The same answer, held back for <paramref name="frames"/> frames.</summary>
    public ScriptedAnswer AfterFrames(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return this with { DelayFrames = frames };
    }
}
