namespace Orvanta.Backend.Contracts.Events;

/// <summary>An analytics event of the logged-in player; <see cref="EventName"/> 1–64 of [A-Za-z0-9_].</summary>
public sealed record WriteClientPlayerEventRequest
{
    public string? EventName { get; init; }
    public Dictionary<string, object?>? Body { get; init; }

    /// <summary>When the event happened on the client; absent means when it arrived.</summary>
    public DateTime? Timestamp { get; init; }
}
