/*
 * Holds the fixed table that decides which statistic names are accepted and how each behaves.
 * Uploads and reads pass client names through Get, which turns a missing or unknown one into an
 * invalid-parameter error, while StatisticsStore.Read walks All. The table is built once, when the
 * type is initialised, and only read afterwards, so requests share it without a lock.
 */
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Statistics;

/// <summary>The statistics the title keeps, with how each aggregates and resets.</summary>
internal static class StatisticCatalog
{
    /// <summary>
    /// Names are compared ordinally, so case matters. Listing a name twice makes ToDictionary throw
    /// while the type is initialised, which breaks every use of the catalog.
    /// </summary>
    private static readonly Dictionary<string, StatisticDefinition> Definitions = new StatisticDefinition[]
    {
        new(StatisticNames.Distance, StatisticAggregation.Max, StatisticReset.Never),
        new(StatisticNames.DistanceWeekly, StatisticAggregation.Max, StatisticReset.Weekly),
        new(StatisticNames.DistanceDaily, StatisticAggregation.Max, StatisticReset.Daily),
        new(StatisticNames.DailyChallenge, StatisticAggregation.Max, StatisticReset.Daily),
        new(StatisticNames.Gem, StatisticAggregation.Last, StatisticReset.Never),
        new(StatisticNames.TotalGames, StatisticAggregation.Last, StatisticReset.Never),
        new(StatisticNames.GamesPerSession, StatisticAggregation.Last, StatisticReset.Never),
        new(StatisticNames.SessionDuration, StatisticAggregation.Last, StatisticReset.Never),
        new(StatisticNames.GameplayDuration, StatisticAggregation.Last, StatisticReset.Never),
        new(StatisticNames.SessionCount, StatisticAggregation.Last, StatisticReset.Never),
    }.ToDictionary(d => d.Name, StringComparer.Ordinal);

    public static IEnumerable<StatisticDefinition> All => Definitions.Values;

    public static bool IsKnown(string name) => Definitions.ContainsKey(name);

    /// <summary>The definition of a known statistic; refuses any other name.</summary>
    public static StatisticDefinition Get(string? name, string field)
    {
        // The field argument is the request field to blame in the error, not the statistic.
        if (string.IsNullOrEmpty(name))
            throw ApiException.InvalidParams(field, $"{field} is required.");
        if (!Definitions.TryGetValue(name, out var definition))
            throw ApiException.InvalidParams(field, $"Unknown statistic \"{Printable(name)}\".");
        return definition;
    }

    // Echo at most a short, printable part of what the client sent.
    private static string Printable(string name)
    {
        // A 50-character name comes back as its first 40 characters plus "...", 43 in all; a line
        // break inside it becomes "?".
        var cut = name.Length > 40 ? name[..40] + "..." : name;
        return string.Concat(cut.Select(c => char.IsControl(c) ? '?' : c));
    }
}
