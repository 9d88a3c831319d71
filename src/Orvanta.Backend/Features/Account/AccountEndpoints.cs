/*
 * Serves the client calls that register an account, link or unlink ids, and set its login, contact
 * address and display name. The handlers mapped by Map work on the player that
 * SessionFilter.PlayerOf finds in the request, while RegisterPlayFabUser is mapped apart because
 * it has no player yet. Each handler reads the body and checks its fields before anything is
 * stored. It then either does its work in a single Database.WriteAsync callback or hands the
 * checked values to Registration. Refusals are thrown as ApiException instead of being returned.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Leaderboards;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Account;

/// <summary>Linking and registering the logged-in account, and its display name.</summary>
internal static class AccountEndpoints
{
    // Each device that asked to be remembered holds its own custom id; old ones fall away.
    private const int MaxCustomIdsPerAccount = 20;

    /// <summary>The operations of a player who is not logged in.</summary>
    public static void MapAnonymous(RouteGroupBuilder logins) =>
        logins.MapPost(ClientOperations.RegisterPlayFabUser, RegisterPlayFabUser);

    /// <summary>
    /// The group passed in has to put the session's player on the request, since each of these
    /// handlers asks SessionFilter.PlayerOf for it.
    /// </summary>
    public static void Map(RouteGroupBuilder client)
    {
        client.MapPost(ClientOperations.LinkCustomID, LinkCustomID);
        client.MapPost(ClientOperations.AddOrUpdateContactEmail, AddOrUpdateContactEmail);
        client.MapPost(ClientOperations.AddUsernamePassword, AddUsernamePassword);
        client.MapPost(ClientOperations.UpdateUserTitleDisplayName, UpdateUserTitleDisplayName);
        client.MapPost(ClientOperations.UnlinkAndroidDeviceID, UnlinkAndroidDeviceID);
    }

    private static async Task<JsonHttpResult<ApiResponse<LinkCustomIDResult>>> LinkCustomID(HttpContext context, Database database, BackendOptions options)
    {
        var request = await RequestBody.ReadAsync<LinkCustomIDRequest>(context);
        // Only the hash goes on to the store, so lookups work by hashing the id again. Doing it
        // here also keeps the work out of the write callback.
        var idHash = SecretHash.Of(FieldRules.Identifier(request.CustomId, "CustomId"));
        var player = SessionFilter.PlayerOf(context);
        var now = UnixTime.ToMilliseconds(options.Clock.UtcNow);
        await database.WriteAsync((connection, transaction) =>
        {
            // The owner is looked up in the same transaction that links, so the answer still holds
            // when the link is written. An id that is free or already this player's goes through;
            // one held by another account needs ForceLink to be true, and leaving it out counts as
            // no.
            var owner = PlayerStore.FindByLinkedId(connection, transaction, LinkedIdKind.Custom, idHash);
            if (owner is not null && owner.Id != player.Id && request.ForceLink != true)
                throw ApiException.Refused(ErrorCodes.LinkedAccountAlreadyClaimed,
                    "This custom id is linked to another account; link with ForceLink to move it here.");
            PlayerStore.Link(connection, transaction, LinkedIdKind.Custom, idHash, player.Id, now);
            // Trimming follows linking so that the new id is counted: with 20 already linked, a
            // new one makes 21 and the limit applies at once.
            PlayerStore.TrimLinks(connection, transaction, LinkedIdKind.Custom, player.Id, MaxCustomIdsPerAccount);
            return true;
        }, context.RequestAborted);
        return Api.Ok(new LinkCustomIDResult());
    }

    private static async Task<JsonHttpResult<ApiResponse<AddUsernamePasswordResult>>> AddUsernamePassword(HttpContext context,
        Registration registration)
    {
        var request = await RequestBody.ReadAsync<AddUsernamePasswordRequest>(context);
        var username = FieldRules.Username(request.Username);
        var email = FieldRules.Email(request.Email);
        var password = FieldRules.NewPassword(request.Password);
        await registration.AddToAsync(context, SessionFilter.PlayerOf(context), username, email, password);
        // The answer carries the username as FieldRules returned it, the same value given to
        // Registration, not the raw request text.
        return Api.Ok(new AddUsernamePasswordResult { Username = username });
    }

    private static async Task<JsonHttpResult<ApiResponse<RegisterPlayFabUserResult>>> RegisterPlayFabUser(HttpContext context,
        Registration registration)
    {
        var request = await RequestBody.ReadAsync<RegisterPlayFabUserRequest>(context);
        // Called for its check alone; the result is not used.
        FieldRules.TitleId(request.TitleId);
        var username = FieldRules.Username(request.Username);
        var email = FieldRules.Email(request.Email);
        var password = FieldRules.NewPassword(request.Password);
        // A missing display name is allowed and stays null. One that is sent, even an empty
        // string, has to pass the check.
        var displayName = request.DisplayName is null ? null : DisplayNames.Check(request.DisplayName);
        return Api.Ok(await registration.CreateAsync(context, username, email, password, displayName));
    }

    private static async Task<JsonHttpResult<ApiResponse<UpdateUserTitleDisplayNameResult>>> UpdateUserTitleDisplayName(HttpContext context,
        Database database, BoardPageCache boardPages)
    {
        var request = await RequestBody.ReadAsync<UpdateUserTitleDisplayNameRequest>(context);
        var displayName = DisplayNames.Check(request.DisplayName);
        // The key decides who holds a name, while the name itself is stored as accepted.
        // Full-width "ＡＮＮＡ" and plain "anna" give the same key, so only one player can have
        // either.
        var nameKey = DisplayNames.Key(displayName);
        var player = SessionFilter.PlayerOf(context);
        await database.WriteAsync((connection, transaction) =>
        {
            // Finding the player's own row is no conflict, so changing "Anna" to "ANNA" works
            // although the key stays the same. Asking first turns a taken name into a clear
            // refusal rather than a failure of the UNIQUE column.
            var holder = connection.Scalar<long?>(transaction, "SELECT id FROM players WHERE display_name_key = @key", ("@key", nameKey));
            if (holder is { } other && other != player.Id)
                throw ApiException.Refused(ErrorCodes.NameNotAvailable, "This display name is taken.");
            // Name and key have to change together, or uniqueness would be judged by a name the
            // player no longer shows.
            connection.Execute(transaction, "UPDATE players SET display_name = @name, display_name_key = @key WHERE id = @id",
                ("@name", displayName), ("@key", nameKey), ("@id", player.Id));
            return true;
        }, context.RequestAborted);
        // This has to come after the write: a page rebuilt between an earlier invalidation and the
        // write could keep the old name.
        await boardPages.InvalidateAsync();
        return Api.Ok(new UpdateUserTitleDisplayNameResult { DisplayName = displayName });
    }

    private static async Task<JsonHttpResult<ApiResponse<AddOrUpdateContactEmailResult>>> AddOrUpdateContactEmail(HttpContext context,
        Database database, BackendOptions options)
    {
        var request = await RequestBody.ReadAsync<AddOrUpdateContactEmailRequest>(context);
        var email = FieldRules.Email(request.EmailAddress);
        var player = SessionFilter.PlayerOf(context);
        var now = UnixTime.ToMilliseconds(options.Clock.UtcNow);
        // The player id is the primary key, so a second call overwrites the address and its time
        // instead of adding a row. The email in players, which belongs to the login, is not
        // touched, and two players may give the same contact address.
        await database.WriteAsync((connection, transaction) => connection.Execute(transaction,
            "INSERT INTO contact_emails(player_id, email, updated_at) VALUES (@player, @email, @now) " +
            "ON CONFLICT(player_id) DO UPDATE SET email = excluded.email, updated_at = excluded.updated_at",
            ("@player", player.Id), ("@email", email), ("@now", now)), context.RequestAborted);
        return Api.Ok(new AddOrUpdateContactEmailResult());
    }

    private static async Task<JsonHttpResult<ApiResponse<UnlinkAndroidDeviceIDResult>>> UnlinkAndroidDeviceID(HttpContext context, Database database)
    {
        var request = await RequestBody.ReadAsync<UnlinkAndroidDeviceIDRequest>(context);
        // A missing device id is not an error: the null hash selects the branch below that removes
        // all Android links of the player.
        var idHash = request.AndroidDeviceId is null ? null : SecretHash.Of(FieldRules.Identifier(request.AndroidDeviceId, "AndroidDeviceId"));
        var player = SessionFilter.PlayerOf(context);
        await database.WriteAsync((connection, transaction) =>
        {
            // Both statements also match on the player, so a device id linked to another account
            // removes nothing. With three linked devices, a call without an id removes 3 and a
            // call naming one of them removes 1.
            var removed = idHash is null
                ? connection.Execute(transaction, "DELETE FROM linked_ids WHERE kind = @kind AND player_id = @player",
                    ("@kind", LinkedIdKind.AndroidDevice), ("@player", player.Id))
                : connection.Execute(transaction, "DELETE FROM linked_ids WHERE kind = @kind AND id_hash = @hash AND player_id = @player",
                    ("@kind", LinkedIdKind.AndroidDevice), ("@hash", idHash), ("@player", player.Id));
            // Zero covers an unknown id, another account's id and a player with no Android links
            // alike. Repeating a successful unlink is therefore refused.
            if (removed == 0)
                throw ApiException.Refused(ErrorCodes.AccountNotFound, "No such device id is linked to this account.");
            return removed;
        }, context.RequestAborted);
        return Api.Ok(new UnlinkAndroidDeviceIDResult());
    }
}
