using System.Data.Common;
using Orvanta.Backend.Data;

namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// Board queries. Order: higher value first, then whoever reached the value first (lower
/// reached_seq). Every query walks ix_statistics_rank in one direction or the other.
/// </summary>
internal static class LeaderboardStore
{
    private const string Columns = "p.playfab_id, p.display_name, p.country_code, p.created_at, p.last_login_at, s.value";
    private const string PlayerColumns = "p.playfab_id, p.display_name, p.country_code, p.created_at, p.last_login_at";
    private const string Board = "FROM statistics s JOIN players p ON p.id = s.player_id WHERE s.name = @name AND s.version = @version";

    public static List<LeaderboardRow> Page(DbConnection connection, string name, int version, int start, int count) =>
        Read(connection,
            $"SELECT {Columns} {Board} ORDER BY s.value DESC, s.reached_seq ASC LIMIT @count OFFSET @start",
            ("@name", name), ("@version", version), ("@count", count), ("@start", start));

    /// <summary>A player (by row id or PlayFabId) with its row id and its entry in a version; null when there is no such player.</summary>
    public static (LeaderboardRow Row, long PlayerId, RankKey? Key)? Target(DbConnection connection, string name, int version, long? playerId, string? playFabId)
    {
        using var command = connection.Command(null,
            $"SELECT {PlayerColumns}, s.value, s.reached_seq, p.id FROM players p " +
            "LEFT JOIN statistics s ON s.player_id = p.id AND s.name = @name AND s.version = @version " +
            (playerId is null ? "WHERE p.playfab_id = @playFabId" : "WHERE p.id = @id"),
            ("@name", name), ("@version", version), ("@id", playerId), ("@playFabId", playFabId));
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        RankKey? key = reader.IsDBNull(5) ? null : new RankKey(reader.GetInt32(5), reader.GetInt64(6));
        var row = new LeaderboardRow(reader.GetString(0), reader.GetNullableString(1), reader.GetNullableString(2),
            reader.GetInt64(3), reader.GetNullableInt64(4), key?.Value ?? 0);
        return (row, reader.GetInt64(7), key);
    }

    /// <summary>The rows of ranked entries, in their order, with the values the ranks hold.</summary>
    public static List<LeaderboardRow> Rows(DbConnection connection, IReadOnlyList<RankedEntry> entries)
    {
        var rows = new List<LeaderboardRow>(entries.Count);
        if (entries.Count == 0)
            return rows;
        var players = Players(connection, entries);
        foreach (var entry in entries)
        {
            // A player is never deleted; should one be missing, its entry is left out rather than shown blank.
            if (players.TryGetValue(entry.PlayerId, out var player))
                rows.Add(player with { Value = entry.Key.Value });
        }
        return rows;
    }

    /// <summary>The player fields of the entries' players by row id (value 0); a player that does not exist is left out.</summary>
    public static Dictionary<long, LeaderboardRow> Players(DbConnection connection, IReadOnlyList<RankedEntry> entries)
    {
        var ids = new long[entries.Count];
        for (var i = 0; i < ids.Length; i++)
            ids[i] = entries[i].PlayerId;
        var players = new Dictionary<long, LeaderboardRow>(entries.Count);
        using var command = connection.Command(null, $"SELECT {PlayerColumns}, p.id FROM players p WHERE p.id IN ({SqlCommands.ListPlaceholders(ids.Length)})");
        command.ListParameters(ids);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            players[reader.GetInt64(5)] = new LeaderboardRow(reader.GetString(0), reader.GetNullableString(1), reader.GetNullableString(2),
                reader.GetInt64(3), reader.GetNullableInt64(4), 0);
        }
        return players;
    }

    /// <summary>Up to <paramref name="limit"/> entries just ahead of <paramref name="key"/>, nearest first.</summary>
    public static List<LeaderboardRow> Ahead(DbConnection connection, string name, int version, RankKey key, int limit)
    {
        if (limit <= 0)
            return [];
        var rows = Read(connection,
            $"SELECT {Columns} {Board} AND s.value = @value AND s.reached_seq < @seq ORDER BY s.reached_seq DESC LIMIT @limit",
            ("@name", name), ("@version", version), ("@value", key.Value), ("@seq", key.Seq), ("@limit", limit));
        if (rows.Count < limit)
        {
            rows.AddRange(Read(connection,
                $"SELECT {Columns} {Board} AND s.value > @value ORDER BY s.value ASC, s.reached_seq DESC LIMIT @limit",
                ("@name", name), ("@version", version), ("@value", key.Value), ("@limit", limit - rows.Count)));
        }
        return rows;
    }

    /// <summary>Up to <paramref name="limit"/> entries just behind <paramref name="key"/>, nearest first.</summary>
    public static List<LeaderboardRow> Behind(DbConnection connection, string name, int version, RankKey key, int limit)
    {
        if (limit <= 0)
            return [];
        var rows = Read(connection,
            $"SELECT {Columns} {Board} AND s.value = @value AND s.reached_seq > @seq ORDER BY s.reached_seq ASC LIMIT @limit",
            ("@name", name), ("@version", version), ("@value", key.Value), ("@seq", key.Seq), ("@limit", limit));
        if (rows.Count < limit)
        {
            rows.AddRange(Read(connection,
                $"SELECT {Columns} {Board} AND s.value < @value ORDER BY s.value DESC, s.reached_seq ASC LIMIT @limit",
                ("@name", name), ("@version", version), ("@value", key.Value), ("@limit", limit - rows.Count)));
        }
        return rows;
    }

    /// <summary>The last <paramref name="limit"/> entries of the board, last first.</summary>
    public static List<LeaderboardRow> Tail(DbConnection connection, string name, int version, int limit) =>
        limit <= 0 ? [] : Read(connection,
            $"SELECT {Columns} {Board} ORDER BY s.value ASC, s.reached_seq DESC LIMIT @limit",
            ("@name", name), ("@version", version), ("@limit", limit));

    private static List<LeaderboardRow> Read(DbConnection connection, string sql, params ReadOnlySpan<(string, object?)> parameters)
    {
        using var command = connection.Command(null, sql, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<LeaderboardRow>();
        while (reader.Read())
        {
            rows.Add(new LeaderboardRow(reader.GetString(0), reader.GetNullableString(1), reader.GetNullableString(2),
                reader.GetInt64(3), reader.GetNullableInt64(4), reader.GetInt32(5)));
        }
        return rows;
    }
}
