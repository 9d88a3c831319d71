namespace Orvanta.Backend.Infrastructure.RequestLog;

/// <summary>
/// One answered request, queued for the log writer; the player is hashed there, off the request's
/// path. An entry with <see cref="Flushed"/> set carries no request: the writer completes it once
/// every line queued before it is written out.
/// </summary>
internal readonly record struct RequestLogEntry(
    DateTime Time,
    string Method,
    string Operation,
    int Status,
    double Milliseconds,
    string? PlayFabId,
    int? ErrorCode,
    TaskCompletionSource? Flushed = null);
