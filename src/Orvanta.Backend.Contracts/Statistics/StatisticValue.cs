namespace Orvanta.Backend.Contracts.Statistics;

/// <summary>A player's value of one statistic in its current version.</summary>
public sealed record StatisticValue
{
    public string StatisticName { get; init; } = "";
    public int Value { get; init; }

    /// <summary>The statistic's version the value belongs to (0 for statistics that never reset).</summary>
    public int Version { get; init; }
}
