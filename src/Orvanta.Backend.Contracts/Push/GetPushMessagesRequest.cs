namespace Orvanta.Backend.Contracts.Push;

/// <summary>Fetches the logged-in player's queued push messages; each is handed out once.</summary>
public sealed record GetPushMessagesRequest
{
    /// <summary>At most this many, oldest first (1–100, 20 when absent).</summary>
    public int? MaxResultsCount { get; init; }
}
