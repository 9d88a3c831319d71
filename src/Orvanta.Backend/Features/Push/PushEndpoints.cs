/*
 * Registers a player's device token and hands out the messages queued for that player. Both
 * handlers read and check the body first, take the player from the session rather than from the
 * request, and do their database work in one write transaction. Register may queue a confirmation
 * through PushOutbox.Enqueue, and a later GetPushMessages call collects it through
 * PushOutbox.TakePending.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Push;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Push;

/// <summary>Push registration, and the mailbox from which the messaging client polls its messages.</summary>
internal static class PushEndpoints
{
    private const int MaxTokenLength = 1024;

    public static void Map(RouteGroupBuilder client)
    {
        client.MapPost(ClientOperations.AndroidDevicePushNotificationRegistration, Register);
        client.MapPost(ClientOperations.GetPushMessages, GetPushMessages);
    }

    private static async Task<JsonHttpResult<ApiResponse<AndroidDevicePushNotificationRegistrationResult>>> Register(HttpContext context,
        Database database, BackendOptions options)
    {
        var request = await RequestBody.ReadAsync<AndroidDevicePushNotificationRegistrationRequest>(context);
        var token = FieldRules.Identifier(request.DeviceToken, "DeviceToken", MaxTokenLength);
        // Checked against the title limit because the confirmation is queued as a message title,
        // with no body.
        var confirmation = FieldRules.OptionalText(request.ConfirmationMessage, "ConfirmationMessage", PushOutbox.MaxTitleLength);
        var player = SessionFilter.PlayerOf(context);
        var now = UnixTime.ToMilliseconds(options.Clock.UtcNow);
        await database.WriteAsync((connection, transaction) =>
        {
            // One row is kept per player: registering again, from the same or another device,
            // replaces the token and the time instead of adding a second row.
            connection.Execute(transaction,
                "INSERT INTO push_registrations(player_id, device_token, registered_at) VALUES (@player, @token, @now) " +
                "ON CONFLICT(player_id) DO UPDATE SET device_token = excluded.device_token, registered_at = excluded.registered_at",
                ("@player", player.Id), ("@token", token), ("@now", now));
            // Only an explicit true together with a non-empty text queues a message; a missing
            // flag counts as no. It shares the registration's transaction, so neither is stored
            // without the other.
            if (request.SendPushNotificationConfirmation == true && !string.IsNullOrEmpty(confirmation))
                PushOutbox.Enqueue(connection, transaction, player.Id, confirmation, null, now);
            return true;
        }, context.RequestAborted);
        return Api.Ok(new AndroidDevicePushNotificationRegistrationResult());
    }

    private static async Task<JsonHttpResult<ApiResponse<GetPushMessagesResult>>> GetPushMessages(HttpContext context,
        Database database, BackendOptions options)
    {
        var request = await RequestBody.ReadAsync<GetPushMessagesRequest>(context);
        var limit = FieldRules.Range(request.MaxResultsCount, "MaxResultsCount", 1, 100, 20);
        var player = SessionFilter.PlayerOf(context);
        var now = UnixTime.ToMilliseconds(options.Clock.UtcNow);
        // Polling goes through the write path because taking messages also marks them delivered,
        // so a later poll does not return them again.
        var messages = await database.WriteAsync(
            (connection, transaction) => PushOutbox.TakePending(connection, transaction, player.Id, limit, now), context.RequestAborted);
        return Api.Ok(new GetPushMessagesResult { Messages = messages });
    }
}
