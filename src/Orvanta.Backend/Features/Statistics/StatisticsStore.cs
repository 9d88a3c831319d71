using Microsoft.Data.Sqlite;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Leaderboards;

namespace Orvanta.Backend.Features.Statistics;

/// <summary>Writes player statistics into their current versions.</summary>
internal static class StatisticsStore
{
    /// <summary>Writes the updates in order and returns the entries that changed.</summary>
    public static List<StatisticChange> Write(SqliteConnection connection, SqliteTransaction transaction, long playerId,
        IReadOnlyList<(StatisticDefinition Definition, int Version, int Value)> updates)
    {
        var changes = new List<StatisticChange>(updates.Count);
        var seq = connection.Scalar<long>(transaction, "SELECT value FROM meta WHERE key = 'stat_seq'");
        foreach (var (definition, version, value) in updates)
        {
            var old = Current(connection, transaction, definition.Name, version, playerId);
            // Only a new value moves the entry; an equal one keeps the moment it was first reached.
            var changed = old is not { } previous
                || (definition.Aggregation == StatisticAggregation.Max ? value > previous.Value : value != previous.Value);
            if (!changed)
                continue;
            var key = new RankKey(value, ++seq);
            connection.Execute(transaction,
                "INSERT INTO statistics(name, version, player_id, value, reached_seq) VALUES ($name, $version, $player, $value, $seq) " +
                "ON CONFLICT(name, version, player_id) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq",
                ("$name", definition.Name), ("$version", version), ("$player", playerId), ("$value", value), ("$seq", key.Seq));
            changes.Add(new StatisticChange(definition.Name, version, old, key));
        }
        if (changes.Count > 0)
            connection.Execute(transaction, "UPDATE meta SET value = $seq WHERE key = 'stat_seq'", ("$seq", seq));
        return changes;
    }

    /// <summary>The player's values in the current versions of the named statistics (every statistic when none are named).</summary>
    public static List<StatisticValue> Read(SqliteConnection connection, long playerId, IReadOnlyCollection<string>? names, StatisticVersions versions)
    {
        var values = new List<StatisticValue>();
        foreach (var definition in StatisticCatalog.All)
        {
            if (names is { Count: > 0 } && !names.Contains(definition.Name))
                continue;
            var version = versions.Current(definition.Reset);
            if (Current(connection, null, definition.Name, version, playerId) is { } key)
                values.Add(new StatisticValue { StatisticName = definition.Name, Value = key.Value, Version = version });
        }
        return values;
    }

    private static RankKey? Current(SqliteConnection connection, SqliteTransaction? transaction, string name, int version, long playerId)
    {
        using var command = connection.Command(transaction,
            "SELECT value, reached_seq FROM statistics WHERE name = $name AND version = $version AND player_id = $player",
            ("$name", name), ("$version", version), ("$player", playerId));
        using var reader = command.ExecuteReader();
        return reader.Read() ? new RankKey(reader.GetInt32(0), reader.GetInt64(1)) : null;
    }
}
