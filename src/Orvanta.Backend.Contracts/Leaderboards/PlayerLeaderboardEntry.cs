using Orvanta.Backend.Contracts.Profiles;

namespace Orvanta.Backend.Contracts.Leaderboards;

public sealed record PlayerLeaderboardEntry
{
    public string PlayFabId { get; init; } = "";
    public string? DisplayName { get; init; }
    public int StatValue { get; init; }

    /// <summary>0-based; equal values are ordered by who reached the value first.</summary>
    public int Position { get; init; }

    /// <summary>Present when the request gave <c>ProfileConstraints</c>.</summary>
    public PlayerProfileModel? Profile { get; init; }
}
