namespace Orvanta.Backend.Contracts.Admin;

/// <summary>Queues a push message for one player; the player's client fetches it with GetPushMessages.</summary>
public sealed record SendPushMessageRequest
{
    public string? PlayFabId { get; init; }
    public string? Title { get; init; }
    public string? Body { get; init; }
}
