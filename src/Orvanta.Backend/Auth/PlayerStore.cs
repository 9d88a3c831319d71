/*
 * Finds, creates and updates rows of players and of linked_ids, which maps a kind and a hashed id
 * to a player. The methods work on the caller's connection, and the writes need the caller's
 * transaction, so several steps can commit or roll back together. A new player must be created
 * before an id can be linked, because the link stores the player's id. The finders share one
 * column list and one row reader that goes by position.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Orvanta.Backend.Data;

namespace Orvanta.Backend.Auth;

/// <summary>Players and the ids they log in with.</summary>
internal static class PlayerStore
{
    /// <summary>
    /// The order is fixed by Read, which takes these as ordinals 0 to 5, and FindByEmail reads its
    /// own columns from 6 on. A column added here shifts those too. Each query must alias players
    /// as p.
    /// </summary>
    private const string PlayerColumns = "p.id, p.playfab_id, p.display_name, p.country_code, p.created_at, p.last_login_at";

    public static PlayerRow? FindByLinkedId(DbConnection connection, DbTransaction? transaction, string kind, byte[] idHash)
    {
        using var command = connection.Command(transaction,
            $"SELECT {PlayerColumns} FROM linked_ids l JOIN players p ON p.id = l.player_id WHERE l.kind = @kind AND l.id_hash = @hash",
            ("@kind", kind), ("@hash", idHash));
        return ReadOne(command);
    }

    public static PlayerRow? FindByPlayFabId(DbConnection connection, DbTransaction? transaction, string playFabId)
    {
        using var command = connection.Command(transaction,
            $"SELECT {PlayerColumns} FROM players p WHERE p.playfab_id = @id", ("@id", playFabId));
        return ReadOne(command);
    }

    public static PlayerRow? FindById(DbConnection connection, DbTransaction? transaction, long id)
    {
        using var command = connection.Command(transaction,
            $"SELECT {PlayerColumns} FROM players p WHERE p.id = @id", ("@id", id));
        return ReadOne(command);
    }

    /// <summary>The player with this e-mail address and the password stored for it.</summary>
    public static (PlayerRow Player, PasswordHash Password)? FindByEmail(DbConnection connection, string normalisedEmail)
    {
        // The address is compared as given, so the caller normalises it first. Players without a
        // password are filtered out, which gives the same null as an unknown address and keeps the
        // cast of the hash below from meeting a database null.
        using var command = connection.Command(null,
            $"SELECT {PlayerColumns}, p.password_hash, p.password_salt, p.password_iterations FROM players p WHERE p.email = @email AND p.password_hash IS NOT NULL",
            ("@email", normalisedEmail));
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        var password = new PasswordHash((byte[])reader[6], (byte[])reader[7], reader.GetInt32(8));
        return (Read(reader), password);
    }

    /// <summary>
    /// Returns the new row as the database holds it, read back inside the same transaction, which
    /// sees its own insert before the commit.
    /// </summary>
    public static PlayerRow Create(DbConnection connection, DbTransaction transaction, long now)
    {
        // 64 random bits, shown as 16 hex digits; a collision just draws again.
        while (true)
        {
            var playFabId = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
            // A taken id inserts nothing and reports 0 rows instead of raising an error, which in
            // PostgreSQL would abort the caller's whole transaction. The loop can therefore draw
            // again within it.
            var inserted = connection.Execute(transaction,
                "INSERT INTO players(playfab_id, created_at) VALUES (@id, @now) ON CONFLICT(playfab_id) DO NOTHING",
                ("@id", playFabId), ("@now", now));
            if (inserted == 1)
                return FindByPlayFabId(connection, transaction, playFabId)!;
        }
    }

    /// <summary>
    /// Linking an id that is already linked moves it to the given player instead of failing. It
    /// also renews linked_at, so TrimLinks then ranks the id among the newest.
    /// </summary>
    public static void Link(DbConnection connection, DbTransaction transaction, string kind, byte[] idHash, long playerId, long now) =>
        connection.Execute(transaction,
            "INSERT INTO linked_ids(kind, id_hash, player_id, linked_at) VALUES (@kind, @hash, @player, @now) " +
            "ON CONFLICT(kind, id_hash) DO UPDATE SET player_id = excluded.player_id, linked_at = excluded.linked_at",
            ("@kind", kind), ("@hash", idHash), ("@player", playerId), ("@now", now));

    /// <summary>Keeps only the newest <paramref name="keep"/> ids of a kind for a player.</summary>
    public static void TrimLinks(DbConnection connection, DbTransaction transaction, string kind, long playerId, int keep) =>
        connection.Execute(transaction,
            "DELETE FROM linked_ids WHERE kind = @kind AND player_id = @player AND id_hash NOT IN " +
            "(SELECT id_hash FROM linked_ids WHERE kind = @kind AND player_id = @player ORDER BY linked_at DESC LIMIT @keep)",
            ("@kind", kind), ("@player", playerId), ("@keep", keep));

    /// <summary>Records a login: its time and, when the client reported one, the country.</summary>
    public static PlayerRow RecordLogin(DbConnection connection, DbTransaction transaction, long playerId, string? countryCode, long now)
    {
        // A null country leaves the stored one alone: "DE" stays "DE" when the client reports
        // nothing.
        connection.Execute(transaction,
            "UPDATE players SET last_login_at = @now, country_code = COALESCE(@country, country_code) WHERE id = @id",
            ("@now", now), ("@country", countryCode), ("@id", playerId));
        // Read after the update, so the result carries the new login time and the country that was
        // kept. The player must exist, since the result is taken as not null.
        return FindById(connection, transaction, playerId)!;
    }

    private static PlayerRow? ReadOne(DbCommand command)
    {
        using var reader = command.ExecuteReader();
        return reader.Read() ? Read(reader) : null;
    }

    /// <summary>
    /// Ordinals follow PlayerColumns. Display name, country and last login may be null in the
    /// database, so they go through the nullable readers.
    /// </summary>
    private static PlayerRow Read(DbDataReader reader) => new(
        reader.GetInt64(0), reader.GetString(1), reader.GetNullableString(2), reader.GetNullableString(3),
        reader.GetInt64(4), reader.GetNullableInt64(5));
}
