namespace Orvanta.Backend.Features.Statistics;

internal enum StatisticAggregation
{
    /// <summary>The player's highest value stays.</summary>
    Max,

    /// <summary>The value written last stays.</summary>
    Last,
}
