/*
 * Lets a logged-in player write, remove and read key/value records, and read the public ones of
 * another player. Both handlers check counts and keys before they touch the database, and take the
 * caller from SessionFilter, which BackendHost puts on the route group given to Map. An update
 * does its deletes, writes, limit check and version increment inside one database write; a read
 * goes through UserDataStore, which returns the version that updates raise.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.UserData;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.UserData;

/// <summary>The player's own key/value records.</summary>
internal static class UserDataEndpoints
{
    private const int MaxKeysPerRequest = 10;
    private const int MaxKeysPerPlayer = 100;
    private const int MaxValueLength = 10_000;

    public static void Map(RouteGroupBuilder client)
    {
        client.MapPost(ClientOperations.UpdateUserData, UpdateUserData);
        client.MapPost(ClientOperations.GetUserData, GetUserData);
    }

    private static async Task<JsonHttpResult<ApiResponse<UpdateUserDataResult>>> UpdateUserData(HttpContext context,
        Database database, BackendOptions options)
    {
        var request = await RequestBody.ReadAsync<UpdateUserDataRequest>(context);
        var data = request.Data ?? [];
        var removals = request.KeysToRemove ?? [];
        if (data.Count + removals.Count == 0)
            throw ApiException.InvalidParams("Data", "Data or KeysToRemove must name at least one key.");
        // Each list has its own limit, so 10 entries in Data and 10 in KeysToRemove pass together.
        // An entry with a null value counts against Data, although it ends up as a removal.
        if (data.Count > MaxKeysPerRequest || removals.Count > MaxKeysPerRequest)
            throw ApiException.InvalidParams("Data", $"At most {MaxKeysPerRequest} keys may be written and {MaxKeysPerRequest} removed at once.");

        var writes = new List<(string Key, string Value)>();
        var deletes = new List<string>();
        foreach (var (key, value) in data)
        {
            FieldRules.Key(key, "Data");
            // A null value asks for removal, so it joins the deletes and skips the length check.
            if (value is null)
                deletes.Add(key);
            else
                writes.Add((key, FieldRules.OptionalText(value, $"Data.{key}", MaxValueLength, multiline: true)!));
        }
        foreach (var key in removals)
            deletes.Add(FieldRules.Key(key, "KeysToRemove"));
        // One permission covers every record written by the request. Because the upsert also
        // overwrites the stored permission, updating a public record without sending Permission
        // makes it private again.
        var permission = request.Permission ?? UserDataPermission.Private;
        if (!Enum.IsDefined(permission))
            throw ApiException.InvalidParams("Permission", "Permission must be \"Private\" or \"Public\".");

        var player = SessionFilter.PlayerOf(context);
        var now = UnixTime.ToMilliseconds(options.Clock.UtcNow);
        var dataVersion = await database.WriteAsync((connection, transaction) =>
        {
            // Deletes run before writes: a key named in both lists ends up stored with its new
            // value, and removed keys make room before the limit is counted.
            foreach (var key in deletes)
                connection.Execute(transaction, "DELETE FROM user_data WHERE player_id = @player AND key = @key", ("@player", player.Id), ("@key", key));
            foreach (var (key, value) in writes)
            {
                connection.Execute(transaction,
                    "INSERT INTO user_data(player_id, key, value, permission, updated_at) VALUES (@player, @key, @value, @permission, @now) " +
                    "ON CONFLICT(player_id, key) DO UPDATE SET value = excluded.value, permission = excluded.permission, updated_at = excluded.updated_at",
                    ("@player", player.Id), ("@key", key), ("@value", value), ("@permission", (int)permission), ("@now", now));
            }
            // Counting after the changes lets overwritten keys cost nothing. With 95 records,
            // removing 2 and adding 7 new ones gives 100 and passes; adding 8 gives 101 and is
            // refused.
            if (connection.Scalar<long>(transaction, "SELECT COUNT(*) FROM user_data WHERE player_id = @player", ("@player", player.Id)) > MaxKeysPerPlayer)
                throw ApiException.InvalidParams("Data", $"A player may keep at most {MaxKeysPerPlayer} records.");
            // The increment and the read are one statement, so the answer carries the version this
            // update produced. It rises even when the removed keys did not exist.
            return connection.Scalar<long>(transaction,
                "UPDATE players SET data_version = data_version + 1 WHERE id = @player RETURNING data_version", ("@player", player.Id));
        }, context.RequestAborted);
        return Api.Ok(new UpdateUserDataResult { DataVersion = dataVersion });
    }

    private static async Task<JsonHttpResult<ApiResponse<GetUserDataResult>>> GetUserData(HttpContext context, Database database)
    {
        var request = await RequestBody.ReadAsync<GetUserDataRequest>(context);
        var keys = request.Keys ?? [];
        if (keys.Count > MaxKeysPerPlayer)
            throw ApiException.InvalidParams("Keys", $"At most {MaxKeysPerPlayer} keys may be asked for.");
        foreach (var key in keys)
            FieldRules.Key(key, "Keys");

        var caller = SessionFilter.PlayerOf(context);
        using var connection = database.Open();
        // A missing id or the caller's own needs no lookup. For any other id the throw belongs to
        // the last branch only, when no player is found.
        var target = request.PlayFabId is null || request.PlayFabId == caller.PlayFabId
            ? caller.Id
            : PlayerStore.FindByPlayFabId(connection, null, FieldRules.Identifier(request.PlayFabId, "PlayFabId", 32))?.Id
              ?? throw ApiException.Refused(ErrorCodes.AccountNotFound, "No player has this PlayFabId.");

        var (result, dataVersion) = UserDataStore.Read(connection, target, target == caller.Id, keys);
        return Api.Ok(new GetUserDataResult { Data = result, DataVersion = dataVersion });
    }
}
