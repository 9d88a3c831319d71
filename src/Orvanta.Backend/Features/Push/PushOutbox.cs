/*
 * Keeps queued messages in the push_outbox table, where a null delivered_at means still waiting.
 * Enqueue adds a row in that state and TakePending reads such rows and stamps them. Both work on
 * the caller's connection and transaction, so their effect stands or falls with whatever else the
 * caller writes there.
 */
using System.Data.Common;
using Orvanta.Backend.Contracts.Push;
using Orvanta.Backend.Data;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Push;

/// <summary>Push messages waiting for their player's client to fetch them.</summary>
internal static class PushOutbox
{
    public const int MaxTitleLength = 256;
    public const int MaxBodyLength = 2048;

    /// <summary>
    /// Lengths are not checked here, so callers validate the title first, as push registration
    /// does. Returns the new row's id.
    /// </summary>
    public static long Enqueue(DbConnection connection, DbTransaction transaction, long playerId, string title, string? body, long now) =>
        connection.Scalar<long>(transaction,
            "INSERT INTO push_outbox(player_id, title, body, created_at) VALUES (@player, @title, @body, @now) RETURNING id",
            ("@player", playerId), ("@title", title), ("@body", body), ("@now", now));

    /// <summary>The oldest undelivered messages, marked delivered in the same transaction.</summary>
    public static List<PushMessage> TakePending(DbConnection connection, DbTransaction transaction, long playerId, int limit, long now)
    {
        var messages = new List<PushMessage>();
        using (var command = connection.Command(transaction,
            "SELECT id, title, body, created_at FROM push_outbox WHERE player_id = @player AND delivered_at IS NULL ORDER BY id LIMIT @limit",
            ("@player", playerId), ("@limit", limit)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                // The column numbers follow the order of the SELECT list, so the two must change
                // together.
                messages.Add(new PushMessage
                {
                    MessageId = reader.GetInt64(0),
                    Title = reader.GetString(1),
                    Body = reader.GetNullableString(2),
                    Created = UnixTime.FromMilliseconds(reader.GetInt64(3)),
                });
            }
        }
        // The reader is closed by now, since many database providers refuse a second command on a
        // connection whose reader is still open. With 30 messages waiting and a limit of 20, this
        // call stamps the 20 lowest ids and the next one takes the other 10.
        foreach (var message in messages)
        {
            connection.Execute(transaction, "UPDATE push_outbox SET delivered_at = @now WHERE id = @id",
                ("@now", now), ("@id", message.MessageId));
        }
        return messages;
    }
}
