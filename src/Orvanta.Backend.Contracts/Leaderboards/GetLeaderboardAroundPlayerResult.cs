namespace Orvanta.Backend.Contracts.Leaderboards;

public sealed record GetLeaderboardAroundPlayerResult
{
    public List<PlayerLeaderboardEntry> Leaderboard { get; init; } = [];

    /// <summary>The statistic's current version: the number of resets since the backend was set up.</summary>
    public int Version { get; init; }

    /// <summary>When the current version ends; absent for statistics that never reset.</summary>
    public DateTime? NextReset { get; init; }
}
