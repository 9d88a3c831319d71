/*
 * Lets a player upload statistic values and read back the current ones. An upload is checked
 * completely before the database is touched, then given version numbers, screened by RunBacking
 * and stored by StatisticsStore inside one player write, with ranks.ApplyAsync handed over to take
 * up the changes. A read checks the names and queries on a connection of its own, without a write
 * transaction. StatisticCatalog decides for both which names exist.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Leaderboards;
using Orvanta.Backend.Features.Verification;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Statistics;

internal static class StatisticsEndpoints
{
    /// <summary>
    /// Also sets the length of the field-name arrays below, so an upload's count must be checked
    /// before they are indexed. StatisticsStore caches its SQL for the same number of rows; raise
    /// both together to keep that cache useful.
    /// </summary>
    private const int MaxUpdates = 25;

    // The fields an upload's updates are checked under, made once rather than for every update of every upload.
    private static readonly string[] Fields = [.. Enumerable.Range(0, MaxUpdates).Select(i => $"Statistics[{i}]")];
    private static readonly string[] NameFields = [.. Fields.Select(field => field + ".StatisticName")];
    private static readonly string[] ValueFields = [.. Fields.Select(field => field + ".Value")];

    public static void Map(RouteGroupBuilder client)
    {
        client.MapPost(ClientOperations.UpdatePlayerStatistics, UpdatePlayerStatistics);
        client.MapPost(ClientOperations.GetPlayerStatistics, GetPlayerStatistics);
    }

    private static async Task<JsonHttpResult<ApiResponse<UpdatePlayerStatisticsResult>>> UpdatePlayerStatistics(HttpContext context,
        Database database, StatisticVersions versions, IBoardRanks ranks, BackendOptions options, RunBacking backing)
    {
        var request = await RequestBody.ReadAsync<UpdatePlayerStatisticsRequest>(context);
        if (request.Statistics is not { Count: > 0 } statistics)
            throw ApiException.InvalidParams("Statistics", "Statistics must list at least one update.");
        if (statistics.Count > MaxUpdates)
            throw ApiException.InvalidParams("Statistics", $"Statistics may list at most {MaxUpdates} updates.");

        // Every update is checked before any is written, so one bad entry refuses the whole
        // upload. The same statistic may appear more than once; the store applies such updates in
        // order.
        var checkedUpdates = new List<(StatisticDefinition Definition, int Value)>(statistics.Count);
        for (var i = 0; i < statistics.Count; i++)
        {
            var field = Fields[i];
            var valueField = ValueFields[i];
            var update = statistics[i] ?? throw ApiException.InvalidParams(field, $"{field} must be an object.");
            var definition = StatisticCatalog.Get(update.StatisticName, NameFields[i]);
            var value = update.Value ?? throw ApiException.InvalidParams(valueField, $"{valueField} is required.");
            if (value < 0)
                throw ApiException.InvalidParams(valueField, $"{valueField} must not be negative.");
            // The ceiling itself is allowed: with a ceiling of 1000, 1000 passes and 1001 is
            // refused. A statistic without an entry has no upper limit here.
            if (options.StatisticCeilings.TryGetValue(definition.Name, out var ceiling) && value > ceiling)
                throw ApiException.InvalidParams(valueField, $"{valueField} must be at most {ceiling} for \"{definition.Name}\".");
            checkedUpdates.Add((definition, value));
        }

        var player = SessionFilter.PlayerOf(context);
        await database.WritePlayerAsync(player.Id, (connection, transaction) =>
        {
            // The version is read inside the write, so a write that waited across a reset lands in the new one.
            var updates = new List<(StatisticDefinition, int, int)>(checkedUpdates.Count);
            foreach (var (definition, value) in checkedUpdates)
                updates.Add((definition, versions.Current(definition.Reset), value));
            // Screening runs in the same transaction as the write, and only the updates it returns
            // are stored.
            updates = backing.Screen(connection, transaction, player.Id, updates);
            // The store cannot take an empty list: it builds its SQL for at least one row and
            // would index its text cache at -1.
            if (updates.Count == 0)
                return [];
            // The time is passed only when the ranks want changes noted; null makes the store skip
            // rank_outbox.
            return StatisticsStore.Write(database, connection, transaction, player.Id, updates,
                ranks.NotesChanges ? UnixTime.ToMilliseconds(options.Clock.UtcNow) : null);
        }, ranks.ApplyAsync, context.RequestAborted);
        return Api.Ok(new UpdatePlayerStatisticsResult());
    }

    private static async Task<JsonHttpResult<ApiResponse<GetPlayerStatisticsResult>>> GetPlayerStatistics(HttpContext context,
        Database database, StatisticVersions versions)
    {
        var request = await RequestBody.ReadAsync<GetPlayerStatisticsRequest>(context);
        // A missing list and an empty one both ask for every statistic.
        var names = request.StatisticNames ?? [];
        if (names.Count > MaxUpdates)
            throw ApiException.InvalidParams("StatisticNames", $"At most {MaxUpdates} statistics may be asked for.");
        // Called only for its refusal. StatisticsStore.Read walks the catalog and would silently
        // leave out a name it does not find there; a name given twice still yields one value.
        foreach (var name in names)
            StatisticCatalog.Get(name, "StatisticNames");
        using var connection = database.Open();
        return Api.Ok(new GetPlayerStatisticsResult
        {
            Statistics = StatisticsStore.Read(connection, SessionFilter.PlayerOf(context).Id, names, versions),
        });
    }
}
