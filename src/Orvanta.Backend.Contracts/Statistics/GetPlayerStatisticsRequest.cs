namespace Orvanta.Backend.Contracts.Statistics;

/// <summary>The logged-in player's statistics; absent or empty names mean every statistic the player has.</summary>
public sealed record GetPlayerStatisticsRequest
{
    public List<string>? StatisticNames { get; init; }
}
