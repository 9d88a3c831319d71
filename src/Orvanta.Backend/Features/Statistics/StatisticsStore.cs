using System.Data.Common;
using System.Globalization;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Leaderboards;

namespace Orvanta.Backend.Features.Statistics;

/// <summary>Writes player statistics into their current versions.</summary>
internal static class StatisticsStore
{
    // An upload names at most this many statistics; texts for more rows are made each time.
    private const int MaxRows = 25;

    private static readonly string?[] UpsertTexts = new string?[MaxRows];
    private static readonly string?[] StoredTexts = new string?[MaxRows];
    private static readonly string?[] NumberedTexts = new string?[MaxRows];
    private static readonly string?[] NumberedNotedTexts = new string?[MaxRows];

    // The parameters' names by row, made once: the writer binds them for every upload.
    private static readonly string[] Names = RowNames("@name");
    private static readonly string[] Versions = RowNames("@version");
    private static readonly string[] Values = RowNames("@value");
    private static readonly string[] Seqs = RowNames("@seq");

    /// <summary>
    /// Writes the updates in order and returns the entries that changed; with <paramref name="notedAt"/>
    /// each change is noted in rank_outbox too, in the same transaction, for ranks kept outside this
    /// process to catch up on should the server die before applying it.
    /// </summary>
    public static List<StatisticChange> Write(Database database, DbConnection connection, DbTransaction transaction, long playerId,
        IReadOnlyList<(StatisticDefinition Definition, int Version, int Value)> updates, long? notedAt)
    {
        // What each update makes of the stored entry, in order, before any number is drawn.
        var latest = Stored(connection, transaction, playerId, updates);
        var moves = new List<(StatisticDefinition Definition, int Version, RankKey? Old, int Value)>(updates.Count);
        foreach (var (definition, version, value) in updates)
        {
            var old = latest[(definition.Name, version)];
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
        if (database is PostgresDatabase)
            return WriteNumbered(connection, transaction, playerId, moves, notedAt);
        var numbers = database.NextSequence(connection, transaction, moves.Count);
        var previousKeys = new Dictionary<(string Name, int Version), RankKey>();
        for (var i = 0; i < moves.Count; i++)
        {
            var (definition, version, _, value) = moves[i];
            var key = new RankKey(value, numbers[i]);
            RankKey? old = previousKeys.TryGetValue((definition.Name, version), out var earlier) ? earlier : moves[i].Old;
            changes.Add(new StatisticChange(definition.Name, version, playerId, old, key));
            previousKeys[(definition.Name, version)] = key;
        }
        // One statement for all rows, each with the last value the updates gave it.
        using var command = connection.Command(transaction, UpsertSql(previousKeys.Count));
        var row = 0;
        foreach (var ((name, version), key) in previousKeys)
        {
            command.Parameters.Add(command.Parameter(RowName(Names, "@name", row), name));
            command.Parameters.Add(command.Parameter(RowName(Versions, "@version", row), version));
            command.Parameters.Add(command.Parameter(RowName(Values, "@value", row), key.Value));
            command.Parameters.Add(command.Parameter(RowName(Seqs, "@seq", row), key.Seq));
            row++;
        }
        command.Parameters.Add(command.Parameter("@player", playerId));
        command.ExecuteNonQuery();
        if (notedAt is { } now)
            Note(connection, transaction, changes, now);
        return changes;
    }

    /// <summary>
    /// One statement where the database draws the numbers itself: each entry's new number, its row
    /// and (with <paramref name="notedAt"/>) its note in rank_outbox, so an upload waits for one round
    /// trip instead of three. An entry the updates moved more than once is written (and reported)
    /// once, from the value it had before to the last; the entries end as they would step by step.
    /// </summary>
    private static List<StatisticChange> WriteNumbered(DbConnection connection, DbTransaction transaction, long playerId,
        List<(StatisticDefinition Definition, int Version, RankKey? Old, int Value)> moves, long? notedAt)
    {
        var rows = new List<(string Name, int Version, RankKey? Old, int Value)>(moves.Count);
        var rowOf = new Dictionary<(string Name, int Version), int>();
        foreach (var (definition, version, old, value) in moves)
        {
            if (rowOf.TryGetValue((definition.Name, version), out var at))
                rows[at] = rows[at] with { Value = value };
            else
            {
                rowOf[(definition.Name, version)] = rows.Count;
                rows.Add((definition.Name, version, old, value));
            }
        }
        using var command = connection.Command(transaction, NumberedSql(rows.Count, notedAt is not null));
        for (var i = 0; i < rows.Count; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            command.Parameters.Add(command.Parameter("@name" + n, rows[i].Name));
            command.Parameters.Add(command.Parameter("@version" + n, rows[i].Version));
            command.Parameters.Add(command.Parameter("@value" + n, rows[i].Value));
        }
        command.Parameters.Add(command.Parameter("@player", playerId));
        if (notedAt is { } now)
            command.Parameters.Add(command.Parameter("@now", now));
        var numbers = new long[rows.Count];
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                numbers[reader.GetInt32(0)] = reader.GetInt64(1);
        }
        var changes = new List<StatisticChange>(rows.Count);
        for (var i = 0; i < rows.Count; i++)
            changes.Add(new StatisticChange(rows[i].Name, rows[i].Version, playerId, rows[i].Old, new RankKey(rows[i].Value, numbers[i])));
        return changes;
    }

    /// <summary>Notes the changes in rank_outbox inside their write transaction.</summary>
    private static void Note(DbConnection connection, DbTransaction transaction, List<StatisticChange> changes, long now)
    {
        var values = new List<string>(changes.Count);
        using var command = connection.Command(transaction, "");
        for (var i = 0; i < changes.Count; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            values.Add($"(@player{n}, @name{n}, @version{n}, @value{n}, @seq{n}, @now)");
            command.Parameters.Add(command.Parameter("@player" + n, changes[i].PlayerId));
            command.Parameters.Add(command.Parameter("@name" + n, changes[i].Name));
            command.Parameters.Add(command.Parameter("@version" + n, changes[i].Version));
            command.Parameters.Add(command.Parameter("@value" + n, changes[i].New.Value));
            command.Parameters.Add(command.Parameter("@seq" + n, changes[i].New.Seq));
        }
        command.Parameters.Add(command.Parameter("@now", now));
        command.CommandText = "INSERT INTO rank_outbox(player_id, name, version, value, reached_seq, created_at) VALUES " + string.Join(", ", values);
        command.ExecuteNonQuery();
    }

    /// <summary>The player's stored entries of the updated statistics in one query; null for those without one.</summary>
    private static Dictionary<(string Name, int Version), RankKey?> Stored(DbConnection connection, DbTransaction transaction, long playerId,
        IReadOnlyList<(StatisticDefinition Definition, int Version, int Value)> updates)
    {
        var stored = new Dictionary<(string Name, int Version), RankKey?>();
        foreach (var (definition, version, _) in updates)
            stored[(definition.Name, version)] = null;
        using var command = connection.Command(transaction, StoredSql(stored.Count));
        var term = 0;
        foreach (var (name, version) in stored.Keys)
        {
            command.Parameters.Add(command.Parameter(RowName(Names, "@name", term), name));
            command.Parameters.Add(command.Parameter(RowName(Versions, "@version", term), version));
            term++;
        }
        command.Parameters.Add(command.Parameter("@player", playerId));
        using var reader = command.ExecuteReader();
        while (reader.Read())
            stored[(reader.GetString(0), reader.GetInt32(1))] = new RankKey(reader.GetInt32(2), reader.GetInt64(3));
        return stored;
    }

    // The SQL depends only on the number of rows, so each text is made once and the writer compiles it once.
    private static string UpsertSql(int rows) => rows <= MaxRows ? UpsertTexts[rows - 1] ??= MakeUpsertSql(rows) : MakeUpsertSql(rows);

    private static string NumberedSql(int rows, bool noted)
    {
        if (rows > MaxRows)
            return MakeNumberedSql(rows, noted);
        var texts = noted ? NumberedNotedTexts : NumberedTexts;
        return texts[rows - 1] ??= MakeNumberedSql(rows, noted);
    }

    private static string StoredSql(int terms) => terms <= MaxRows ? StoredTexts[terms - 1] ??= MakeStoredSql(terms) : MakeStoredSql(terms);

    private static string[] RowNames(string prefix)
    {
        var names = new string[MaxRows];
        for (var row = 0; row < MaxRows; row++)
            names[row] = prefix + row.ToString(CultureInfo.InvariantCulture);
        return names;
    }

    private static string RowName(string[] names, string prefix, int row) =>
        row < MaxRows ? names[row] : prefix + row.ToString(CultureInfo.InvariantCulture);

    private static string MakeUpsertSql(int rows) =>
        "INSERT INTO statistics(name, version, player_id, value, reached_seq) VALUES " +
        string.Join(", ", Enumerable.Range(0, rows).Select(n => $"(@name{n}, @version{n}, @player, @value{n}, @seq{n})")) +
        " ON CONFLICT(name, version, player_id) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq";

    // The numbers are drawn once per row (the CTE is materialised) and come back with each row's place in the list.
    private static string MakeNumberedSql(int rows, bool noted) =>
        "WITH input(name, version, value, ord) AS (VALUES " +
        string.Join(", ", Enumerable.Range(0, rows).Select(n => $"(@name{n}, @version{n}, @value{n}, {n})")) + "), " +
        "numbered AS MATERIALIZED (SELECT name, version, value, ord, nextval('stat_seq') AS seq FROM input), " +
        "written AS (INSERT INTO statistics(name, version, player_id, value, reached_seq) SELECT name, version, @player, value, seq FROM numbered " +
        "ON CONFLICT(name, version, player_id) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq)" +
        (noted ? ", noted AS (INSERT INTO rank_outbox(reached_seq, player_id, name, version, value, created_at) SELECT seq, @player, name, version, value, @now FROM numbered)" : "") +
        " SELECT ord, seq FROM numbered";

    // Each term names the whole primary key, so each is one index probe.
    private static string MakeStoredSql(int terms) =>
        "SELECT name, version, value, reached_seq FROM statistics WHERE " +
        string.Join(" OR ", Enumerable.Range(0, terms).Select(n => $"(name = @name{n} AND version = @version{n} AND player_id = @player)"));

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
