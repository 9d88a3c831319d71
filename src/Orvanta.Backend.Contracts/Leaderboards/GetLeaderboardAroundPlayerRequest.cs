using Orvanta.Backend.Contracts.Profiles;

namespace Orvanta.Backend.Contracts.Leaderboards;

/// <summary>The entries around a player (the logged-in one when <see cref="PlayFabId"/> is absent); <see cref="MaxResultsCount"/> 1–100, 10 when absent.</summary>
public sealed record GetLeaderboardAroundPlayerRequest
{
    public string? StatisticName { get; init; }
    public int? MaxResultsCount { get; init; }
    public string? PlayFabId { get; init; }
    public PlayerProfileViewConstraints? ProfileConstraints { get; init; }
}
