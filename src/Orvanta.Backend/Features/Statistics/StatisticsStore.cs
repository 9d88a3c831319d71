using System.Data.Common;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Leaderboards;

namespace Orvanta.Backend.Features.Statistics;

/// <summary>Writes player statistics into their current versions.</summary>
internal static class StatisticsStore
{
    /// <summary>Writes the updates in order and returns the entries that changed.</summary>
    public static List<StatisticChange> Write(Database database, DbConnection connection, DbTransaction transaction, long playerId,
        IReadOnlyList<(StatisticDefinition Definition, int Version, int Value)> updates)
    {
        // What each update makes of the stored entry, in order, before any number is drawn.
        var latest = new Dictionary<(string, int), RankKey?>();
        var moves = new List<(StatisticDefinition Definition, int Version, RankKey? Old, int Value)>(updates.Count);
        foreach (var (definition, version, value) in updates)
        {
            if (!latest.TryGetValue((definition.Name, version), out var old))
                old = Current(connection, transaction, definition.Name, version, playerId);
            // Only a new value moves the entry; an equal one keeps the moment it was first reached.
            var changed = old is not { } previous
                || (definition.Aggregation == StatisticAggregation.Max ? value > previous.Value : value != previous.Value);
            if (!changed)
                continue;
            moves.Add((definition, version, old, value));
            latest[(definition.Name, version)] = new RankKey(value, 0);
        }
        var changes = new List<StatisticChange>(moves.Count);
        if (moves.Count == 0)
            return changes;
        var numbers = database.NextSequence(connection, transaction, moves.Count);
        var previousKeys = new Dictionary<(string, int), RankKey?>();
        for (var i = 0; i < moves.Count; i++)
        {
            var (definition, version, _, value) = moves[i];
            var key = new RankKey(value, numbers[i]);
            var old = previousKeys.TryGetValue((definition.Name, version), out var earlier) ? earlier : moves[i].Old;
            connection.Execute(transaction,
                "INSERT INTO statistics(name, version, player_id, value, reached_seq) VALUES (@name, @version, @player, @value, @seq) " +
                "ON CONFLICT(name, version, player_id) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq",
                ("@name", definition.Name), ("@version", version), ("@player", playerId), ("@value", value), ("@seq", key.Seq));
            changes.Add(new StatisticChange(definition.Name, version, playerId, old, key));
            previousKeys[(definition.Name, version)] = key;
        }
        return changes;
    }

    /// <summary>The player's values in the current versions of the named statistics (every statistic when none are named).</summary>
    public static List<StatisticValue> Read(DbConnection connection, long playerId, IReadOnlyCollection<string>? names, StatisticVersions versions)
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

    private static RankKey? Current(DbConnection connection, DbTransaction? transaction, string name, int version, long playerId)
    {
        using var command = connection.Command(transaction,
            "SELECT value, reached_seq FROM statistics WHERE name = @name AND version = @version AND player_id = @player",
            ("@name", name), ("@version", version), ("@player", playerId));
        using var reader = command.ExecuteReader();
        return reader.Read() ? new RankKey(reader.GetInt32(0), reader.GetInt64(1)) : null;
    }
}
