/*
 * Pairs a statistic with a value; the nullable Value keeps an absent number distinct from 0.
 */
namespace Orvanta.Backend.Contracts.Statistics;

public sealed record StatisticUpdate
{
    public string? StatisticName { get; init; }
    public int? Value { get; init; }
}
