namespace Orvanta.Backend.Infrastructure.RequestLog;

/// <summary>
/// The one line per request, as key=value pairs for people and grep; log providers that keep
/// structure (JSON console, journald) receive each value as a field of its own.
/// </summary>
internal static partial class RequestLogLines
{
    public const string Category = "Orvanta.Backend.Requests";

    [LoggerMessage(EventId = 1, EventName = "Request", Level = LogLevel.Information,
        Message = "request method={Method} operation={Operation} status={Status} ms={Milliseconds} player={Player} error={Error}")]
    public static partial void Request(ILogger logger, string method, string operation, int status, double milliseconds, string player, string error);
}
