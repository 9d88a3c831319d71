using Microsoft.Data.Sqlite;
using Orvanta.Backend.Data;

namespace Orvanta.Backend.Features.Statistics;

/// <summary>Writes player statistics into their current versions.</summary>
internal static class StatisticsStore
{
    private const string KeepMax =
        "INSERT INTO statistics(name, version, player_id, value, reached_seq) VALUES ($name, $version, $player, $value, $seq) " +
        "ON CONFLICT(name, version, player_id) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq " +
        "WHERE excluded.value > statistics.value";

    // An unchanged value keeps the moment it was first reached.
    private const string KeepLast =
        "INSERT INTO statistics(name, version, player_id, value, reached_seq) VALUES ($name, $version, $player, $value, $seq) " +
        "ON CONFLICT(name, version, player_id) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq " +
        "WHERE excluded.value <> statistics.value";

    public static void Write(SqliteConnection connection, SqliteTransaction transaction, long playerId,
        IReadOnlyList<(StatisticDefinition Definition, int Version, int Value)> updates)
    {
        var lastSeq = connection.Scalar<long>(transaction,
            "UPDATE meta SET value = value + $count WHERE key = 'stat_seq' RETURNING value", ("$count", updates.Count));
        var seq = lastSeq - updates.Count;
        foreach (var (definition, version, value) in updates)
        {
            connection.Execute(transaction, definition.Aggregation == StatisticAggregation.Max ? KeepMax : KeepLast,
                ("$name", definition.Name), ("$version", version), ("$player", playerId), ("$value", value), ("$seq", ++seq));
        }
    }
}
