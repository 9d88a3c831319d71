namespace Orvanta.Platform.Backend;

/// <summary>What a transport brings back for one request: an HTTP answer, or why there is none.</summary>
public sealed record TransportResponse
{
    public TransportOutcome Outcome { get; init; }

    /// <summary>The HTTP status of the answer; 0 when there is none.</summary>
    public int HttpCode { get; init; }

    /// <summary>The answer's body as received; empty when there is none.</summary>
    public string Body { get; init; } = "";

    /// <summary>The answer's <c>Retry-After</c>, when it gave one.</summary>
    public TimeSpan? RetryAfter { get; init; }

    /// <summary>Why there is no answer; empty for <see cref="TransportOutcome.Answered"/>.</summary>
    public string FailureMessage { get; init; } = "";

    public static TransportResponse Answered(int httpCode, string body, TimeSpan? retryAfter = null) =>
        new() { Outcome = TransportOutcome.Answered, HttpCode = httpCode, Body = body ?? "", RetryAfter = retryAfter };

    public static TransportResponse Failed(TransportOutcome outcome, string message)
    {
        if (outcome == TransportOutcome.Answered)
        {
            throw new ArgumentException("A failure needs an outcome other than Answered.", nameof(outcome));
        }
        return new() { Outcome = outcome, FailureMessage = message ?? "" };
    }
}
