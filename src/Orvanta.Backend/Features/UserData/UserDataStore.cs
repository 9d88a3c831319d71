/*
 * Reads one player's records and then the player's data version over the caller's connection.
 * Visibility is decided in the SQL, from the own flag the caller passes in, while the key filter
 * is applied to the rows in memory.
 */
using System.Data.Common;
using Orvanta.Backend.Contracts.UserData;
using Orvanta.Backend.Data;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.UserData;

/// <summary>Reads a player's key/value records.</summary>
internal static class UserDataStore
{
    /// <summary>The records with the given keys (every record when none are given), private ones only for the owner; and the data version.</summary>
    public static (Dictionary<string, UserDataRecord> Data, long DataVersion) Read(DbConnection connection, long playerId, bool own,
        IReadOnlyCollection<string>? keys)
    {
        var result = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal);
        // The block closes the reader before the version query below, since the PostgreSQL driver
        // does not run a second command while a reader is open on the connection.
        using (var command = connection.Command(null,
            "SELECT key, value, permission, updated_at FROM user_data WHERE player_id = @player AND (permission = 1 OR @own) ORDER BY key",
            ("@player", playerId), ("@own", own)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                var key = reader.GetString(0);
                // A key without a visible row is simply left out, so another player's private
                // record looks the same as one that does not exist.
                if (keys is null || keys.Count == 0 || keys.Contains(key))
                {
                    result[key] = new UserDataRecord
                    {
                        Value = reader.GetString(1),
                        Permission = (UserDataPermission)reader.GetInt32(2),
                        LastUpdated = UnixTime.FromMilliseconds(reader.GetInt64(3)),
                    };
                }
            }
        }
        var dataVersion = connection.Scalar<long>(null, "SELECT data_version FROM players WHERE id = @player", ("@player", playerId));
        return (result, dataVersion);
    }
}
