/*
 * Carries a batch of statistic updates; Statistics is null when the JSON lacks it.
 */
namespace Orvanta.Backend.Contracts.Statistics;

public sealed record UpdatePlayerStatisticsRequest
{
    public List<StatisticUpdate>? Statistics { get; init; }
}
