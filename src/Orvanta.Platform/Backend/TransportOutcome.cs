namespace Orvanta.Platform.Backend;

/// <summary>How a request to the backend ended, seen from the wire.</summary>
public enum TransportOutcome
{
    /// <summary>The backend answered; the status and body say how.</summary>
    Answered,

    /// <summary>No connection could be made or it broke before the answer was complete.</summary>
    ConnectionFailed,

    /// <summary>The backend did not answer in time.</summary>
    TimedOut,

    /// <summary>The caller gave up on the request.</summary>
    Cancelled,
}
