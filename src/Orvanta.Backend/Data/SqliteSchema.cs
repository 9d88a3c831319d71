/*
 * Holds, as one constant, the SQL that creates the tables and indexes of the SQLite store. Every
 * statement says IF NOT EXISTS, so the script can run again on a database that already has them,
 * and for the same reason a column edited here does not reach a table that already exists. The
 * tables hang off players through player_id, apart from meta, which keeps single values by key,
 * and title_data. SqliteToPostgres repeats the tables and their columns by name, so a column added
 * here is left behind in a move until it is listed there too.
 */
namespace Orvanta.Backend.Data;

/// <summary>
/// The tables of the SQLite store. Device ids, custom ids and session tickets exist here only as SHA-256 hashes;
/// passwords only as PBKDF2 hashes. Moments are Unix milliseconds (UTC).
/// </summary>
internal static class SqliteSchema
{
    /// <summary>
    /// SQLite treats NULLs in a UNIQUE column as distinct, so many players without a username,
    /// email or name key can coexist. The tables WITHOUT ROWID are stored in primary key order,
    /// which keeps a player's user_data together. In ix_statistics_rank the value runs downwards
    /// and reached_seq upwards: of two players at 50 with reached_seq 7 and 9, the one with 7 comes
    /// first. The version is part of the statistics key, so one player can have a row in each
    /// version. The index on push_outbox covers only undelivered rows; setting delivered_at takes a
    /// row out of it.
    /// </summary>
    public const string Script = """
        CREATE TABLE IF NOT EXISTS meta (
            key TEXT PRIMARY KEY,
            value NOT NULL
        );

        CREATE TABLE IF NOT EXISTS players (
            id INTEGER PRIMARY KEY,
            playfab_id TEXT NOT NULL UNIQUE,
            display_name TEXT,
            display_name_key TEXT UNIQUE,
            country_code TEXT,
            username TEXT UNIQUE,
            email TEXT UNIQUE,
            password_hash BLOB,
            password_salt BLOB,
            password_iterations INTEGER,
            data_version INTEGER NOT NULL DEFAULT 0,
            created_at INTEGER NOT NULL,
            last_login_at INTEGER
        );

        -- kind: 'android' (device id) or 'custom' (remember-me id)
        CREATE TABLE IF NOT EXISTS linked_ids (
            kind TEXT NOT NULL,
            id_hash BLOB NOT NULL,
            player_id INTEGER NOT NULL REFERENCES players(id),
            linked_at INTEGER NOT NULL,
            PRIMARY KEY (kind, id_hash)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS ix_linked_ids_player ON linked_ids(player_id, kind, linked_at);

        -- where the title may write to a player; not a way to log in
        CREATE TABLE IF NOT EXISTS contact_emails (
            player_id INTEGER PRIMARY KEY REFERENCES players(id),
            email TEXT NOT NULL,
            updated_at INTEGER NOT NULL
        );

        CREATE TABLE IF NOT EXISTS sessions (
            ticket_hash BLOB PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            expires_at INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS ix_sessions_expires ON sessions(expires_at);

        -- reached_seq orders equal values: the lower number reached the value first.
        CREATE TABLE IF NOT EXISTS statistics (
            name TEXT NOT NULL,
            version INTEGER NOT NULL,
            player_id INTEGER NOT NULL REFERENCES players(id),
            value INTEGER NOT NULL,
            reached_seq INTEGER NOT NULL,
            PRIMARY KEY (name, version, player_id)
        ) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS ix_statistics_rank ON statistics(name, version, value DESC, reached_seq, player_id);

        CREATE TABLE IF NOT EXISTS user_data (
            player_id INTEGER NOT NULL REFERENCES players(id),
            key TEXT NOT NULL,
            value TEXT NOT NULL,
            permission INTEGER NOT NULL,
            updated_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, key)
        ) WITHOUT ROWID;

        CREATE TABLE IF NOT EXISTS title_data (
            key TEXT PRIMARY KEY,
            value TEXT NOT NULL,
            updated_at INTEGER NOT NULL
        );

        CREATE TABLE IF NOT EXISTS game_runs (
            id INTEGER PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            function_name TEXT NOT NULL,
            parameter TEXT,
            recorded_at INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS ix_game_runs_player ON game_runs(player_id, id);

        CREATE TABLE IF NOT EXISTS player_events (
            id INTEGER PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            event_name TEXT NOT NULL,
            body TEXT,
            timestamp INTEGER NOT NULL,
            received_at INTEGER NOT NULL
        );

        CREATE TABLE IF NOT EXISTS push_registrations (
            player_id INTEGER PRIMARY KEY REFERENCES players(id),
            device_token TEXT NOT NULL,
            registered_at INTEGER NOT NULL
        );

        CREATE TABLE IF NOT EXISTS push_outbox (
            id INTEGER PRIMARY KEY,
            player_id INTEGER NOT NULL REFERENCES players(id),
            title TEXT NOT NULL,
            body TEXT,
            created_at INTEGER NOT NULL,
            delivered_at INTEGER
        );
        CREATE INDEX IF NOT EXISTS ix_push_outbox_pending ON push_outbox(player_id, id) WHERE delivered_at IS NULL;
        """;
}
