/*
 * Holds the table definitions of run verification in SQLite's and PostgreSQL's dialects. Tables,
 * columns and keys match, so the SQL in RunBacking works on both, and a change to one text needs
 * its counterpart in the other. IF NOT EXISTS leaves an existing table as it is, so an edited
 * column here does not reach it.
 */
namespace Orvanta.Backend.Features.Verification;

/// <summary>
/// The tables of run verification, one schema step for each store. verified_values holds the
/// values a verified run backs, per statistic version; pending_values a value that waits for the
/// replay backing it (one per player and statistic version: the latest).
/// </summary>
internal static class VerificationSchema
{
    /// <summary>
    /// The key of verified_values includes the value, so a player can have several backed distances
    /// in one version; the key of pending_values does not, so a later upload replaces the held
    /// value.
    /// </summary>
    public const string Sqlite = """
        CREATE TABLE IF NOT EXISTS run_verifications (
            run_id INTEGER PRIMARY KEY REFERENCES game_runs(id),
            player_id INTEGER NOT NULL REFERENCES players(id),
            distance INTEGER NOT NULL,
            daily TEXT,
            verified_at INTEGER NOT NULL
        );

        CREATE TABLE IF NOT EXISTS verified_values (
            player_id INTEGER NOT NULL REFERENCES players(id),
            name TEXT NOT NULL,
            version INTEGER NOT NULL,
            value INTEGER NOT NULL,
            PRIMARY KEY (player_id, name, version, value)
        ) WITHOUT ROWID;

        CREATE TABLE IF NOT EXISTS pending_values (
            player_id INTEGER NOT NULL REFERENCES players(id),
            name TEXT NOT NULL,
            version INTEGER NOT NULL,
            value INTEGER NOT NULL,
            received_at INTEGER NOT NULL,
            PRIMARY KEY (player_id, name, version)
        ) WITHOUT ROWID;
        """;

    /// <summary>
    /// Ids and millisecond times are BIGINT because PostgreSQL's INTEGER has 32 bits and ends at
    /// 2,147,483,647, far below a current Unix time in milliseconds.
    /// </summary>
    public const string Postgres = """
        CREATE TABLE IF NOT EXISTS run_verifications (
            run_id BIGINT PRIMARY KEY REFERENCES game_runs(id),
            player_id BIGINT NOT NULL REFERENCES players(id),
            distance INTEGER NOT NULL,
            daily TEXT,
            verified_at BIGINT NOT NULL
        );

        CREATE TABLE IF NOT EXISTS verified_values (
            player_id BIGINT NOT NULL REFERENCES players(id),
            name TEXT NOT NULL,
            version INTEGER NOT NULL,
            value INTEGER NOT NULL,
            PRIMARY KEY (player_id, name, version, value)
        );

        CREATE TABLE IF NOT EXISTS pending_values (
            player_id BIGINT NOT NULL REFERENCES players(id),
            name TEXT NOT NULL,
            version INTEGER NOT NULL,
            value INTEGER NOT NULL,
            received_at BIGINT NOT NULL,
            PRIMARY KEY (player_id, name, version)
        );
        """;
}
