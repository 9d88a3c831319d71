/*
 * Copies a SQLite store into PostgreSQL table by table, with a binary COPY fed from a SELECT over
 * the same columns. Move reads through one SQLite transaction and writes through one PostgreSQL
 * transaction, following the order in Tables so that players exist before the rows that refer to
 * them. The meta table is not copied whole: chosen keys are upserted, and the statistic counter
 * becomes a sequence. Id sequences are set last, because they are worked out from the rows just
 * copied.
 */
using Npgsql;
using NpgsqlTypes;

namespace Orvanta.Backend.Data;

/// <summary>
/// Moves everything a SQLite database holds into an empty PostgreSQL database in one transaction:
/// every row with its ids, the moment the database was made (which the board versions count
/// from) and the statistic sequence, so players, tickets, boards and pending messages carry on.
/// </summary>
public static class SqliteToPostgres
{
    /// <summary>
    /// Binary COPY does no conversion on the server, so each type here has to match the width of
    /// the target column: Int sends four bytes, Big eight. SQLite declares both kinds as INTEGER
    /// and so gives no hint of the difference.
    /// </summary>
    private static readonly NpgsqlDbType Text = NpgsqlDbType.Text;
    private static readonly NpgsqlDbType Big = NpgsqlDbType.Bigint;
    private static readonly NpgsqlDbType Int = NpgsqlDbType.Integer;
    private static readonly NpgsqlDbType Bytes = NpgsqlDbType.Bytea;

    // In the order the references need.
    private static readonly (string Table, (string Column, NpgsqlDbType Type)[] Columns)[] Tables =
    [
        ("players", [("id", Big), ("playfab_id", Text), ("display_name", Text), ("display_name_key", Text), ("country_code", Text),
            ("username", Text), ("email", Text), ("password_hash", Bytes), ("password_salt", Bytes), ("password_iterations", Int),
            ("data_version", Big), ("created_at", Big), ("last_login_at", Big)]),
        ("linked_ids", [("kind", Text), ("id_hash", Bytes), ("player_id", Big), ("linked_at", Big)]),
        ("contact_emails", [("player_id", Big), ("email", Text), ("updated_at", Big)]),
        ("sessions", [("ticket_hash", Bytes), ("player_id", Big), ("expires_at", Big)]),
        ("statistics", [("name", Text), ("version", Int), ("player_id", Big), ("value", Int), ("reached_seq", Big)]),
        ("user_data", [("player_id", Big), ("key", Text), ("value", Text), ("permission", Int), ("updated_at", Big)]),
        ("title_data", [("key", Text), ("value", Text), ("updated_at", Big)]),
        ("game_runs", [("id", Big), ("player_id", Big), ("function_name", Text), ("parameter", Text), ("recorded_at", Big)]),
        ("player_events", [("id", Big), ("player_id", Big), ("event_name", Text), ("body", Text), ("timestamp", Big), ("received_at", Big)]),
        ("push_registrations", [("player_id", Big), ("device_token", Text), ("registered_at", Big)]),
        ("push_outbox", [("id", Big), ("player_id", Big), ("title", Text), ("body", Text), ("created_at", Big), ("delivered_at", Big)]),
    ];

    /// <summary>
    /// COPY writes the ids it is given without advancing the sequence behind them. Every table in
    /// Tables with an id column of its own has to be here, or its next insert could draw an id
    /// already taken.
    /// </summary>
    private static readonly string[] IdentityTables = ["players", "game_runs", "player_events", "push_outbox"];

    /// <summary>
    /// The name key version travels with the copied display_name_key values, so
    /// DisplayNames.RekeyStored can tell which version of Key made them.
    /// </summary>
    private static readonly string[] CopiedMeta = ["created_at", "display_name_key_version"];

    /// <summary>Moves the data; throws <see cref="InvalidOperationException"/> when the target already holds players.</summary>
    public static void Move(SqliteDatabase source, PostgresDatabase target, DateTime utcNow, TextWriter progress)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(progress);
        source.EnsureCreated(utcNow);
        target.EnsureCreated(utcNow);
        using var from = source.Open();
        // All tables and meta values are read in this one transaction, so a row never refers to a
        // player that an earlier SELECT did not yet see.
        using var read = source.BeginSnapshot(from);
        using var to = (NpgsqlConnection)target.Open();
        using var write = to.BeginTransaction();
        // The inner LIMIT 1 makes the count 0 or 1, so a full players table is not scanned just to
        // refuse the move.
        if (to.Scalar<long>(write, "SELECT COUNT(*) FROM (SELECT 1 FROM players LIMIT 1) AS any_player") > 0)
            throw new InvalidOperationException($"The {target.Description} already holds players; the move needs one without any.");

        foreach (var (table, columns) in Tables)
        {
            // The same list goes into the SELECT and the COPY, so reader column i, columns[i] and
            // the target column stay in step.
            var names = string.Join(", ", columns.Select(c => c.Column));
            var rows = 0L;
            // The import occupies the PostgreSQL connection until it is disposed, so it has to
            // close before the next table starts. Its rows count only once Complete has run; an
            // exception before that cancels the COPY.
            using (var command = from.Command(read, $"SELECT {names} FROM {table}"))
            using (var reader = command.ExecuteReader())
            using (var import = to.BeginBinaryImport($"COPY {table} ({names}) FROM STDIN (FORMAT BINARY)"))
            {
                while (reader.Read())
                {
                    import.StartRow();
                    for (var i = 0; i < columns.Length; i++)
                    {
                        // NULL has to be handled first, because the typed getters below throw on
                        // it.
                        if (reader.IsDBNull(i))
                            import.WriteNull();
                        else if (columns[i].Type == Int)
                            import.Write(reader.GetInt32(i), Int);
                        else if (columns[i].Type == Big)
                            import.Write(reader.GetInt64(i), Big);
                        else if (columns[i].Type == Bytes)
                            import.Write((byte[])reader.GetValue(i), Bytes);
                        else
                            import.Write(reader.GetString(i), Text);
                    }
                    rows++;
                }
                import.Complete();
            }
            progress.WriteLine($"{table}: {rows:N0} rows");
        }

        foreach (var key in CopiedMeta)
        {
            var value = from.Scalar<long?>(read, "SELECT value FROM meta WHERE key = @key", ("@key", key));
            // A key missing from the source leaves the target's own row alone; a key that is
            // present replaces it.
            if (value is { } known)
            {
                to.Execute(write, "INSERT INTO meta(key, value) VALUES (@key, @value) ON CONFLICT(key) DO UPDATE SET value = excluded.value",
                    ("@key", key), ("@value", known));
            }
        }
        var sequence = from.Scalar<long>(read, "SELECT value FROM meta WHERE key = 'stat_seq'");
        // The third argument of setval says whether the number has been used. A counter at 41
        // gives setval(41, true) and the next value is 42; a counter at 0 gives setval(1, false)
        // and the next is 1, since this call cannot pass 0.
        to.Execute(write, "SELECT setval('stat_seq', GREATEST(@value, 1), @value > 0)", ("@value", sequence));
        // With a highest id of 17 the sequence is set to 18, not yet used, so the next insert gets
        // 18. An empty table starts at 1.
        foreach (var table in IdentityTables)
            to.Execute(write, $"SELECT setval(pg_get_serial_sequence('{table}', 'id'), COALESCE(MAX(id), 0) + 1, false) FROM {table}");
        // The copied rows become visible to others only here. The row counts printed earlier
        // describe uncommitted work, and an exception before this line rolls the rows back.
        write.Commit();
        progress.WriteLine($"Moved {source.Description} into the {target.Description}.");
    }
}
