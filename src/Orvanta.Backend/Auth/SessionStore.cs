using System.Buffers.Text;
using System.Data.Common;
using System.Security.Cryptography;
using Orvanta.Backend.Data;

namespace Orvanta.Backend.Auth;

/// <summary>Session tickets: 256 random bits handed to the client, kept here only as their hash.</summary>
internal static class SessionStore
{
    private const int TicketBytes = 32;

    /// <summary>Length of a ticket's text form (unpadded base64url of <see cref="TicketBytes"/>).</summary>
    public const int TicketLength = 43;

    public static string Create(DbConnection connection, DbTransaction transaction, long playerId, long expiresAt)
    {
        var ticket = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TicketBytes));
        connection.Execute(transaction,
            "INSERT INTO sessions(ticket_hash, player_id, expires_at) VALUES (@hash, @player, @expires)",
            ("@hash", SecretHash.Of(ticket)), ("@player", playerId), ("@expires", expiresAt));
        return ticket;
    }

    public static void DeleteExpired(DbConnection connection, DbTransaction transaction, long now) =>
        connection.Execute(transaction, "DELETE FROM sessions WHERE expires_at <= @now", ("@now", now));

    /// <summary>The player of a live ticket and when the ticket expires; null for unknown or expired ones.</summary>
    public static (CurrentPlayer Player, long ExpiresAt)? Resolve(DbConnection connection, byte[] ticketHash, long now)
    {
        using var command = connection.Command(null,
            "SELECT p.id, p.playfab_id, s.expires_at FROM sessions s JOIN players p ON p.id = s.player_id WHERE s.ticket_hash = @hash AND s.expires_at > @now",
            ("@hash", ticketHash), ("@now", now));
        using var reader = command.ExecuteReader();
        return reader.Read() ? (new CurrentPlayer(reader.GetInt64(0), reader.GetString(1)), reader.GetInt64(2)) : null;
    }
}
