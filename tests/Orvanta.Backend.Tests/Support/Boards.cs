/*
 * Wraps the update and leaderboard operations as extension methods on BackendClient. They all go
 * through CallOkAsync, so a refused call fails the test at once; a test that expects a refusal
 * must use CallAsync instead. Own builds on Around to read back a single value.
 */
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Profiles;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;

namespace Orvanta.Backend.Tests.Support;

/// <summary>Short forms of the statistic and board calls the tests make again and again.</summary>
public static class Boards
{
    public static readonly PlayerProfileViewConstraints NameAndLocations = new() { ShowDisplayName = true, ShowLocations = true };

    /// <summary>
    /// Sends all pairs in one call and in the order given, which matters when a statistic appears
    /// twice: for a last-value statistic the later pair wins.
    /// </summary>
    public static Task Post(this BackendClient client, string ticket, params (string Name, int Value)[] statistics)
    {
        var request = new UpdatePlayerStatisticsRequest
        {
            Statistics = [.. statistics.Select(s => new StatisticUpdate { StatisticName = s.Name, Value = s.Value })],
        };
        return client.CallOkAsync<UpdatePlayerStatisticsResult>(ClientOperations.UpdatePlayerStatistics, request, ticket);
    }

    /// <summary>
    /// Positions count from 0, so the defaults ask for the first 100 entries.
    /// </summary>
    public static Task<GetLeaderboardResult> Top(this BackendClient client, string ticket, string statistic, int start = 0, int count = 100,
        PlayerProfileViewConstraints? profile = null) =>
        client.CallOkAsync<GetLeaderboardResult>(ClientOperations.GetLeaderboard, new GetLeaderboardRequest
        {
            StatisticName = statistic,
            StartPosition = start,
            MaxResultsCount = count,
            ProfileConstraints = profile,
        }, ticket);

    /// <summary>
    /// Centres on playFabId, or on the ticket's own player when it is null. With a count of 1 only
    /// that player's entry comes back, even when it has no value yet, which Own relies on.
    /// </summary>
    public static Task<GetLeaderboardAroundPlayerResult> Around(this BackendClient client, string ticket, string statistic, int count,
        string? playFabId = null, PlayerProfileViewConstraints? profile = null) =>
        client.CallOkAsync<GetLeaderboardAroundPlayerResult>(ClientOperations.GetLeaderboardAroundPlayer, new GetLeaderboardAroundPlayerRequest
        {
            StatisticName = statistic,
            MaxResultsCount = count,
            PlayFabId = playFabId,
            ProfileConstraints = profile,
        }, ticket);

    /// <summary>The player's own value on a board (0 when it has none).</summary>
    public static async Task<int> Own(this BackendClient client, string ticket, string statistic) =>
        Assert.Single((await client.Around(ticket, statistic, 1)).Leaderboard).StatValue;
}
