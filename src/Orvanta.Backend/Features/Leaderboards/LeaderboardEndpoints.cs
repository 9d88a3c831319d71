/*
 * Serves two leaderboard reads, a page from a given position and the entries around one player,
 * both with 0-based positions. A page request is turned into a cache key and answered from the
 * page cache, or built and serialised on the spot when it shows last-login times. The
 * around-player request first tries the ranks and cached player rows alone, then falls back to the
 * database for the player's entry, the ranks for its position and the database again for the rows.
 * Both ways share one rule for dividing the places between those ahead and those behind.
 * Connections are opened in short scopes and closed before a call to the ranks is awaited.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Profiles;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Profiles;
using Orvanta.Backend.Features.Statistics;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Leaderboards;

internal static class LeaderboardEndpoints
{
    private const int MaxResults = 100;
    private const int DefaultResults = 10;
    private const int MaxStartPosition = 1_000_000;
    private const string JsonContentType = "application/json; charset=utf-8";

    public static void Map(RouteGroupBuilder client)
    {
        client.MapPost(ClientOperations.GetLeaderboard, GetLeaderboard);
        client.MapPost(ClientOperations.GetLeaderboardAroundPlayer, GetLeaderboardAroundPlayer);
    }

    private static async Task<IResult> GetLeaderboard(HttpContext context, Database database, StatisticVersions versions, BoardPageCache cache,
        IBoardRanks ranks)
    {
        var request = await RequestBody.ReadAsync<GetLeaderboardRequest>(context);
        var definition = StatisticCatalog.Get(request.StatisticName, "StatisticName");
        var start = FieldRules.Range(request.StartPosition, "StartPosition", 0, MaxStartPosition, 0);
        var count = FieldRules.Range(request.MaxResultsCount, "MaxResultsCount", 1, MaxResults, DefaultResults);
        var current = versions.Current(definition.Reset);
        // Past versions of a resetting board stay readable; they no longer change.
        var version = FieldRules.Range(request.Version, "Version", 0, current, current);
        var constraints = request.ProfileConstraints;
        // Last-login times change with every login, so pages that show them are not kept.
        var cacheable = constraints?.ShowLastLogin != true;
        // Holds what changes the bytes of a cached page. The last flag tells a request without
        // constraints from one whose flags are all off: the first gets a null profile, the second
        // a built one. Last login has no flag because pages showing it bypass the cache. A new
        // constraint that alters the output must be added here, or two different pages would share
        // one key.
        var key = new BoardPageKey(definition.Name, version, start, count, constraints?.ShowDisplayName == true,
            constraints?.ShowLocations == true, constraints?.ShowCreated == true, constraints is not null);
        // The generation is read before the page, so a page is never kept as newer than what it shows.
        var generation = await cache.GenerationAsync(key);
        // Built for whoever asks; one reader going away does not cancel the others' page.
        Task<byte[]> Build() => BuildPageAsync(database, versions, ranks, cache, cacheable, generation, definition, version, current, start, count, constraints);
        var body = cacheable ? await cache.GetOrBuildAsync(key, generation, Build) : await Build();
        return TypedResults.Bytes(body, JsonContentType);
    }

    /// <summary>
    /// Builds the serialised response, ready to be sent or kept as it is. It takes no request
    /// token, since several readers may be waiting for the same result.
    /// </summary>
    private static async Task<byte[]> BuildPageAsync(Database database, StatisticVersions versions, IBoardRanks ranks, BoardPageCache cache,
        bool cacheable, BoardGeneration generation, StatisticDefinition definition, int version, int current, int start, int count,
        PlayerProfileViewConstraints? constraints)
    {
        var ranked = await ranks.PageAsync(definition.Name, version, start, count, CancellationToken.None);
        List<LeaderboardRow> rows;
        // Rows come from the page cache under the generation read earlier, but just for cacheable
        // pages. A page with last logins reads its rows from the database even when the ranks
        // supplied the order.
        if (ranked is not null && cacheable)
            rows = cache.Rows(database, ranked, generation);
        else
        {
            using var connection = database.Open();
            rows = ranked is null ? LeaderboardStore.Page(connection, definition.Name, version, start, count) : LeaderboardStore.Rows(connection, ranked);
        }
        var entries = new List<PlayerLeaderboardEntry>(rows.Count);
        // Positions follow from the row index: with start 20, the third row (i = 2) gets position
        // 22.
        for (var i = 0; i < rows.Count; i++)
            entries.Add(Entry(rows[i], start + i, constraints));
        // The running version reports the coming reset, a past one the moment it ended.
        var nextReset = version == current ? versions.NextReset(definition.Reset) : versions.EndOf(definition.Reset, version);
        var result = new GetLeaderboardResult { Leaderboard = entries, Version = version, NextReset = nextReset };
        return JsonSerializer.SerializeToUtf8Bytes(new ApiResponse<GetLeaderboardResult> { Data = result }, WireJson.Options);
    }

    /// <summary>
    /// Answers for the player named by PlayFabId, or for the session's own player when none is
    /// given. The shortcut through the ranks is tried just for the latter, and a miss there goes on
    /// to the database path with the same, still empty, list of entries.
    /// </summary>
    private static async Task<JsonHttpResult<ApiResponse<GetLeaderboardAroundPlayerResult>>> GetLeaderboardAroundPlayer(HttpContext context,
        Database database, StatisticVersions versions, IBoardRanks ranks, BoardPageCache cache)
    {
        var request = await RequestBody.ReadAsync<GetLeaderboardAroundPlayerRequest>(context);
        var definition = StatisticCatalog.Get(request.StatisticName, "StatisticName");
        var count = FieldRules.Range(request.MaxResultsCount, "MaxResultsCount", 1, MaxResults, DefaultResults);
        var playFabId = request.PlayFabId is null ? null : FieldRules.Identifier(request.PlayFabId, "PlayFabId", 32);
        var version = versions.Current(definition.Reset);
        var name = definition.Name;
        // The player takes one of the places. The full remainder is fetched on each side, because
        // at either end of the board the neighbours may all stand on one side.
        var reach = count - 1;
        var entries = new List<PlayerLeaderboardEntry>(count);
        // The asking player's own place, where the shared ranks hold its entry: its neighbours' names
        // and countries (and its own) as the pages keep them, so no database read while they are kept.
        if (playFabId is null && request.ProfileConstraints?.ShowLastLogin != true
            && await ranks.AroundOwnAsync(name, version, SessionFilter.PlayerOf(context).Id, reach, context.RequestAborted) is { } place
            && Neighbours(database, cache, place, reach, request.ProfileConstraints, entries))
            return Api.Ok(new GetLeaderboardAroundPlayerResult { Leaderboard = entries, Version = version, NextReset = versions.NextReset(definition.Reset) });
        (LeaderboardRow Row, long PlayerId, RankKey? Key)? target;
        // No connection is held while the ranks answer: under many requests at once the pool would run dry.
        using (var connection = database.Open())
        {
            target = playFabId is null
                ? LeaderboardStore.Target(connection, name, version, SessionFilter.PlayerOf(context).Id, null)
                : LeaderboardStore.Target(connection, name, version, null, playFabId);
        }
        // No target means an unknown player and is refused. A known player without a value passes
        // with a null key and is placed after everyone.
        if (target is not var (self, playerId, own))
            throw ApiException.Refused(ErrorCodes.AccountNotFound, "No player has this PlayFabId.");
        var around = await ranks.AroundAsync(name, version, playerId, own, reach, context.RequestAborted);
        using (var connection = database.Open())
        {
            var position = around.Position;
            List<LeaderboardRow> ahead, behind;
            if (around.Window is { } window)
                (ahead, behind) = Split(connection, window, around.WindowStart, position, playerId);
            else if (own is { } mine)
                (ahead, behind) = (LeaderboardStore.Ahead(connection, name, version, mine, reach), LeaderboardStore.Behind(connection, name, version, mine, reach));
            else
                // A player without a value stands after everyone who has one.
                (ahead, behind) = (LeaderboardStore.Tail(connection, name, version, reach), []);
            // Half the places go ahead, the rest behind, and whatever the back cannot fill returns
            // to the front. With reach 9, 9 rows ahead and 1 behind: 4 ahead, then min(1, 5) = 1
            // behind, then min(9, 8) = 8 ahead, so 10 entries with the player.
            var aheadTaken = Math.Min(ahead.Count, reach / 2);
            var behindTaken = Math.Min(behind.Count, reach - aheadTaken);
            aheadTaken = Math.Min(ahead.Count, reach - behindTaken);
            // Rows ahead are ordered nearest first, so counting down puts the best rank first. At
            // position 5, ahead[0] gets position 4 and ahead[1] gets 3.
            for (var i = aheadTaken - 1; i >= 0; i--)
                entries.Add(Entry(ahead[i], position - 1 - i, request.ProfileConstraints));
            entries.Add(Entry(self, position, request.ProfileConstraints));
            for (var i = 0; i < behindTaken; i++)
                entries.Add(Entry(behind[i], position + 1 + i, request.ProfileConstraints));
        }
        return Api.Ok(new GetLeaderboardAroundPlayerResult { Leaderboard = entries, Version = version, NextReset = versions.NextReset(definition.Reset) });
    }

    /// <summary>
    /// Fills <paramref name="entries"/> with the player's entry and up to <paramref name="reach"/>
    /// around it, half ahead where there are enough; false (nothing added) should its own row be missing.
    /// </summary>
    private static bool Neighbours(Database database, BoardPageCache cache, OwnNeighbourhood place, int reach,
        PlayerProfileViewConstraints? constraints, List<PlayerLeaderboardEntry> entries)
    {
        var window = place.Window;
        // Index of the player inside the window, as opposed to its position on the board.
        var own = place.Position - place.WindowStart;
        if (own < 0 || own >= window.Count)
            return false;
        var players = cache.Players(database, window, place.Generation);
        // Checked before anything is added: the caller reuses the list after a false, so a partly
        // filled one would show entries twice.
        if (!players.ContainsKey(window[own].PlayerId))
            return false;
        // Same division as on the database path, counted in window indexes. With own 2, 12 entries
        // and reach 9, it takes 2 ahead and 7 behind, indexes 0 to 9.
        var aheadTaken = Math.Min(own, reach / 2);
        var behindTaken = Math.Min(window.Count - own - 1, reach - aheadTaken);
        aheadTaken = Math.Min(own, reach - behindTaken);
        for (var i = own - aheadTaken; i <= own + behindTaken; i++)
        {
            // A player is never deleted; should one be missing, its entry is left out rather than shown blank.
            if (players.TryGetValue(window[i].PlayerId, out var player))
                entries.Add(Entry(player with { Value = window[i].Key.Value }, place.WindowStart + i, constraints));
        }
        // Positions come from the window index, so a skipped player leaves a gap and does not
        // shift those after it. Values come from the rank entries, which keeps them in step with
        // the order shown.
        return true;
    }

    /// <summary>The rows ahead of the player (nearest first) and behind it, from a window of the ranks.</summary>
    private static (List<LeaderboardRow> Ahead, List<LeaderboardRow> Behind) Split(System.Data.Common.DbConnection connection,
        IReadOnlyList<RankedEntry> window, int windowStart, int position, long playerId)
    {
        var others = new List<RankedEntry>(window.Count);
        var aheadCount = 0;
        for (var i = 0; i < window.Count; i++)
        {
            // The player is left out by id, as the caller adds its row itself. One without a value
            // is not in the window, and its position lies past the end, so all entries count as
            // ahead.
            if (window[i].PlayerId == playerId)
                continue;
            if (windowStart + i < position)
                aheadCount++;
            others.Add(window[i]);
        }
        // One read fetches both sides, which are then cut apart by count; this relies on the rows
        // coming back in the order asked for. The minimum keeps GetRange within bounds when fewer
        // rows return.
        var rows = LeaderboardStore.Rows(connection, others);
        var ahead = rows.GetRange(0, Math.Min(aheadCount, rows.Count));
        // The window runs from best to worst, while the caller expects ahead[0] to be the nearest.
        ahead.Reverse();
        var behind = rows.GetRange(ahead.Count, rows.Count - ahead.Count);
        return (ahead, behind);
    }

    /// <summary>
    /// The display name is filled in whatever the constraints say; they govern just the nested
    /// profile, which stays null without them.
    /// </summary>
    private static PlayerLeaderboardEntry Entry(LeaderboardRow row, int position, PlayerProfileViewConstraints? constraints) => new()
    {
        PlayFabId = row.PlayFabId,
        DisplayName = row.DisplayName,
        StatValue = row.Value,
        Position = position,
        Profile = constraints is null
            ? null
            : ProfileBuilder.Build(row.PlayFabId, row.DisplayName, row.CountryCode, row.CreatedAt, row.LastLoginAt, constraints),
    };
}
