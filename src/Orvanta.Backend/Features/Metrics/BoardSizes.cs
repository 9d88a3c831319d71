/*
 * Supplies the board sizes that BackendMetrics.WriteTo prints. For each board the catalog gives
 * the reset rule, the rule gives the current version, and one query counts the rows under that
 * name and version.
 */
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Statistics;

namespace Orvanta.Backend.Features.Metrics;

/// <summary>How many players stand on the current version of each board, counted when metrics are read.</summary>
internal static class BoardSizes
{
    private static readonly string[] Boards = [StatisticNames.Distance, StatisticNames.DistanceWeekly, StatisticNames.DistanceDaily];

    public static IReadOnlyList<(string Board, long Entries)> Read(Database database, StatisticVersions versions)
    {
        var sizes = new List<(string, long)>(Boards.Length);
        using var connection = database.Open();
        foreach (var board in Boards)
        {
            // Looked up per board, since versions follow the reset rule; rows of other versions
            // stay out of the count.
            var version = versions.Current(StatisticCatalog.Get(board, "board").Reset);
            sizes.Add((board, connection.Scalar<long>(null, "SELECT COUNT(*) FROM statistics WHERE name = $name AND version = $version",
                ("$name", board), ("$version", version))));
        }
        return sizes;
    }
}
