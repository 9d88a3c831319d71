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

    public static void Map(RouteGroupBuilder client)
    {
        client.MapPost(ClientOperations.LinkCustomID, LinkCustomID);
        client.MapPost(ClientOperations.AddUsernamePassword, AddUsernamePassword);
        client.MapPost(ClientOperations.UpdateUserTitleDisplayName, UpdateUserTitleDisplayName);
        client.MapPost(ClientOperations.UnlinkAndroidDeviceID, UnlinkAndroidDeviceID);
    }

    private static async Task<JsonHttpResult<ApiResponse<LinkCustomIDResult>>> LinkCustomID(HttpContext context, Database database, BackendOptions options)
    {
        var request = await RequestBody.ReadAsync<LinkCustomIDRequest>(context);
        var idHash = SecretHash.Of(FieldRules.Identifier(request.CustomId, "CustomId"));
        var player = SessionFilter.PlayerOf(context);
        var now = UnixTime.ToMilliseconds(options.Clock.UtcNow);
        await database.WriteAsync((connection, transaction) =>
        {
            var owner = PlayerStore.FindByLinkedId(connection, transaction, LinkedIdKind.Custom, idHash);
            if (owner is not null && owner.Id != player.Id && request.ForceLink != true)
                throw ApiException.Refused(ErrorCodes.LinkedAccountAlreadyClaimed,
                    "This custom id is linked to another account; link with ForceLink to move it here.");
            PlayerStore.Link(connection, transaction, LinkedIdKind.Custom, idHash, player.Id, now);
            PlayerStore.TrimLinks(connection, transaction, LinkedIdKind.Custom, player.Id, MaxCustomIdsPerAccount);
            return true;
        }, context.RequestAborted);
        return Api.Ok(new LinkCustomIDResult());
    }

    private static async Task<JsonHttpResult<ApiResponse<AddUsernamePasswordResult>>> AddUsernamePassword(HttpContext context,
        Database database, PasswordHasher hasher)
    {
        var request = await RequestBody.ReadAsync<AddUsernamePasswordRequest>(context);
        var username = FieldRules.Username(request.Username);
        var email = FieldRules.Email(request.Email);
        var password = FieldRules.NewPassword(request.Password);
        var player = SessionFilter.PlayerOf(context);
        // The slow hash is made before taking the write gate, so it holds up no one else.
        var hash = await hasher.HashAsync(password, context.RequestAborted);
        await database.WriteAsync((connection, transaction) =>
        {
            if (connection.Scalar<string>(transaction, "SELECT username FROM players WHERE id = $id", ("$id", player.Id)) is not null)
                throw ApiException.Refused(ErrorCodes.DuplicateUsername, "This account already has a user name and password.");
            if (connection.Scalar<long>(transaction, "SELECT COUNT(*) FROM players WHERE username = $value", ("$value", username.ToLowerInvariant())) > 0)
                throw ApiException.Refused(ErrorCodes.UsernameNotAvailable, "This user name is taken.");
            if (connection.Scalar<long>(transaction, "SELECT COUNT(*) FROM players WHERE email = $value", ("$value", email)) > 0)
                throw ApiException.Refused(ErrorCodes.EmailAddressNotAvailable, "This email address is already registered.");
            connection.Execute(transaction,
                "UPDATE players SET username = $username, email = $email, password_hash = $hash, password_salt = $salt, password_iterations = $iterations WHERE id = $id",
                ("$username", username.ToLowerInvariant()), ("$email", email), ("$hash", hash.Hash), ("$salt", hash.Salt),
                ("$iterations", hash.Iterations), ("$id", player.Id));
            return true;
        }, context.RequestAborted);
        return Api.Ok(new AddUsernamePasswordResult { Username = username });
    }

    private static async Task<JsonHttpResult<ApiResponse<UpdateUserTitleDisplayNameResult>>> UpdateUserTitleDisplayName(HttpContext context,
        Database database, BoardPageCache boardPages)
    {
        var request = await RequestBody.ReadAsync<UpdateUserTitleDisplayNameRequest>(context);
        var displayName = FieldRules.DisplayName(request.DisplayName);
        var nameKey = displayName.Normalize(System.Text.NormalizationForm.FormKC).ToUpperInvariant();
        var player = SessionFilter.PlayerOf(context);
        await database.WriteAsync((connection, transaction) =>
        {
            var holder = connection.Scalar<long?>(transaction, "SELECT id FROM players WHERE display_name_key = $key", ("$key", nameKey));
            if (holder is { } other && other != player.Id)
                throw ApiException.Refused(ErrorCodes.NameNotAvailable, "This display name is taken.");
            connection.Execute(transaction, "UPDATE players SET display_name = $name, display_name_key = $key WHERE id = $id",
                ("$name", displayName), ("$key", nameKey), ("$id", player.Id));
            return true;
        }, context.RequestAborted);
        boardPages.Invalidate();
        return Api.Ok(new UpdateUserTitleDisplayNameResult { DisplayName = displayName });
    }

    private static async Task<JsonHttpResult<ApiResponse<UnlinkAndroidDeviceIDResult>>> UnlinkAndroidDeviceID(HttpContext context, Database database)
    {
        var request = await RequestBody.ReadAsync<UnlinkAndroidDeviceIDRequest>(context);
        var idHash = request.AndroidDeviceId is null ? null : SecretHash.Of(FieldRules.Identifier(request.AndroidDeviceId, "AndroidDeviceId"));
        var player = SessionFilter.PlayerOf(context);
        await database.WriteAsync((connection, transaction) =>
        {
            var removed = idHash is null
                ? connection.Execute(transaction, "DELETE FROM linked_ids WHERE kind = $kind AND player_id = $player",
                    ("$kind", LinkedIdKind.AndroidDevice), ("$player", player.Id))
                : connection.Execute(transaction, "DELETE FROM linked_ids WHERE kind = $kind AND id_hash = $hash AND player_id = $player",
                    ("$kind", LinkedIdKind.AndroidDevice), ("$hash", idHash), ("$player", player.Id));
            if (removed == 0)
                throw ApiException.Refused(ErrorCodes.AccountNotFound, "No such device id is linked to this account.");
            return removed;
        }, context.RequestAborted);
        return Api.Ok(new UnlinkAndroidDeviceIDResult());
    }
}
