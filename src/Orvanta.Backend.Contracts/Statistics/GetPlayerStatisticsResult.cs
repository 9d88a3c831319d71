/*
 * Returns the player's statistic values; the list defaults to empty, not null.
 */
namespace Orvanta.Backend.Contracts.Statistics;

public sealed record GetPlayerStatisticsResult
{
    public List<StatisticValue> Statistics { get; init; } = [];
}
