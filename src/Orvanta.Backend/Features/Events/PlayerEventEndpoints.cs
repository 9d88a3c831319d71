/*
 * Stores one analytics event per request as a row in player_events and answers with the row's id.
 * Name and body are checked before the player and clock are read, and the insert is a single
 * statement. Each row keeps two times: the one the client claims and the one at which the server
 * handled it.
 */
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http.HttpResults;
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Events;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Events;

/// <summary>Analytics events of the player, kept in player_events.</summary>
internal static partial class PlayerEventEndpoints
{
    private const int MaxBodyMembers = 50;
    private const int MaxBodyBytes = 16 * 1024;

    public static void Map(RouteGroupBuilder client) =>
        client.MapPost(ClientOperations.WritePlayerEvent, WritePlayerEvent);

    private static async Task<JsonHttpResult<ApiResponse<WriteEventResponse>>> WritePlayerEvent(HttpContext context,
        Database database, BackendOptions options)
    {
        var request = await RequestBody.ReadAsync<WriteClientPlayerEventRequest>(context);
        // The null test comes first because IsMatch throws on null.
        if (request.EventName is null || !EventNamePattern().IsMatch(request.EventName))
            throw ApiException.InvalidParams("EventName", "EventName must be 1-64 letters, digits or '_'.");
        var body = JsonShape.Body(request.Body, "Body", MaxBodyMembers, MaxBodyBytes);

        var player = SessionFilter.PlayerOf(context);
        var now = UnixTime.ToMilliseconds(options.Clock.UtcNow);
        // Local times are shifted to UTC first: 14:00 at +02:00 becomes 12:00. Other kinds pass
        // unchanged, and a missing time falls back to the server's, making both columns equal.
        var timestamp = request.Timestamp is { } at ? UnixTime.ToMilliseconds(at.Kind == DateTimeKind.Local ? at.ToUniversalTime() : at) : now;
        var eventId = await database.WriteAsync((connection, transaction) => connection.Scalar<long>(transaction,
            "INSERT INTO player_events(player_id, event_name, body, timestamp, received_at) VALUES (@player, @name, @body, @timestamp, @now) RETURNING id",
            ("@player", player.Id), ("@name", request.EventName), ("@body", body), ("@timestamp", timestamp), ("@now", now)),
            context.RequestAborted);
        // The id travels as a string, formatted independently of the server's culture.
        return Api.Ok(new WriteEventResponse { EventId = eventId.ToString(System.Globalization.CultureInfo.InvariantCulture) });
    }

    /// <summary>
    /// Explicit ranges keep letters and digits to ASCII, so "é" is refused; \w would accept it.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_]{1,64}$")]
    private static partial Regex EventNamePattern();
}
