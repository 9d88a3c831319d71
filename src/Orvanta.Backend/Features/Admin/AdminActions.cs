/*
 * Sets and reads title data and queues push messages for a player. Each method checks its input
 * before it touches the database, so a malformed request never opens a connection or takes a write
 * transaction. The writes take their time from the injected clock and run inside
 * Database.WriteAsync.
 */
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Push;
using Orvanta.Backend.Features.TitleData;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Admin;

/// <summary>What an operator can do; shared by the admin endpoints and the admin commands.</summary>
internal sealed class AdminActions(Database database, IClock clock)
{
    public async Task SetTitleDataAsync(string? key, string? value, CancellationToken cancellationToken = default)
    {
        var entry = TitleDataStore.Validate(key, value);
        var now = UnixTime.ToMilliseconds(clock.UtcNow);
        await database.WriteAsync((connection, transaction) =>
        {
            TitleDataStore.Set(connection, transaction, entry.Key, entry.Value, now);
            return true;
        }, cancellationToken);
    }

    public Dictionary<string, string> GetTitleData(IReadOnlyCollection<string>? keys)
    {
        // Null keys skip validation and reach the store as null, so the store decides what a
        // request without keys returns.
        foreach (var key in keys ?? [])
            FieldRules.Key(key, "Keys");
        using var connection = database.Open();
        return TitleDataStore.Get(connection, keys);
    }

    public async Task<long> SendPushAsync(string? playFabId, string? title, string? body, CancellationToken cancellationToken = default)
    {
        var id = FieldRules.Identifier(playFabId, "PlayFabId", 32);
        var acceptedTitle = FieldRules.RequiredText(title, "Title", PushOutbox.MaxTitleLength);
        var acceptedBody = FieldRules.OptionalText(body, "Body", PushOutbox.MaxBodyLength, multiline: true);
        var now = UnixTime.ToMilliseconds(clock.UtcNow);
        // Only queues the message and returns what Enqueue gives for it; nothing is sent here.
        // Looking the player up in the same transaction ties the queued row to a player found
        // there, and an unknown id throws before anything is queued.
        return await database.WriteAsync((connection, transaction) =>
        {
            var player = PlayerStore.FindByPlayFabId(connection, transaction, id)
                ?? throw ApiException.Refused(ErrorCodes.AccountNotFound, "No player has this PlayFabId.");
            return PushOutbox.Enqueue(connection, transaction, player.Id, acceptedTitle, acceptedBody, now);
        }, cancellationToken);
    }
}
