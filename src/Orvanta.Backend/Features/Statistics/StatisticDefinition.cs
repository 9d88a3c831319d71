/*
 * Pairs a statistic's name with its aggregation and reset rules.
 */
namespace Orvanta.Backend.Features.Statistics;

internal sealed record StatisticDefinition(string Name, StatisticAggregation Aggregation, StatisticReset Reset);
