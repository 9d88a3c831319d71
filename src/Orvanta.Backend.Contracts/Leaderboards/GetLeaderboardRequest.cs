using Orvanta.Backend.Contracts.Profiles;

namespace Orvanta.Backend.Contracts.Leaderboards;

/// <summary>A page of a board from a 0-based position; <see cref="MaxResultsCount"/> 1–100, 10 when absent.</summary>
public sealed record GetLeaderboardRequest
{
    public string? StatisticName { get; init; }
    public int? StartPosition { get; init; }
    public int? MaxResultsCount { get; init; }
    public PlayerProfileViewConstraints? ProfileConstraints { get; init; }

    /// <summary>A past version of a resetting statistic's board (0 to the current one); absent means the current one.</summary>
    public int? Version { get; init; }
}
