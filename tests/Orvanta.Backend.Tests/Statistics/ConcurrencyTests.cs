/*
 * Races 100 clients, two for each of 50 players, against the statistics and leaderboard operations
 * and then checks the stored result. Each client waits at a common gate, posts 50 random values
 * and mixes in board reads, while the test keeps its own record of the highest accepted value per
 * player in best. After all clients finish, the three distance statistics must equal that record.
 * The full board and the around-player view must then agree on the positions.
 */
using System.Net;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Statistics;

/// <summary>Many clients writing at once: every answer is a success and every maximum survives.</summary>
public class ConcurrencyTests(TestBackend backend) : IClassFixture<TestBackend>
{
    private const int Clients = 100;
    private const int UpdatesPerClient = 50;

    [SkippableFact]
    public async Task A_hundred_clients_posting_fifty_updates_each_lose_no_maximum()
    {
        // Two clients per player, so writes to the same rows race as well.
        var tickets = new string[Clients / 2];
        // Players are made one after another before the race, so only updates and reads run
        // concurrently.
        for (var i = 0; i < tickets.Length; i++)
            tickets[i] = await backend.Client.NewPlayerAsync();
        // Shared by the two clients of a player, hence written only through InterlockedMax.
        var best = new int[tickets.Length];
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        // The gate for all clients. Without RunContinuationsAsynchronously, SetResult could run
        // the waiting clients inline, one after another up to their next real await, which would
        // weaken the race.
        var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        // Select is lazy; the ToList at the end starts the clients, so they are under way before
        // the gate opens.
        var clients = Enumerable.Range(0, Clients).Select(async index =>
        {
            using var http = backend.NewHttpClient();
            var client = new BackendClient(http);
            // Clients 0 and 1 share player 0, clients 98 and 99 share player 49.
            var player = index / 2;
            // Seeding with the index gives each client its own values, repeatable from run to run.
            var random = new Random(index);
            await start.Task;
            for (var n = 0; n < UpdatesPerClient; n++)
            {
                var value = random.Next(1, 1_000_000);
                var reply = await client.CallAsync(ClientOperations.UpdatePlayerStatistics, new UpdatePlayerStatisticsRequest
                {
                    Statistics =
                    [
                        new() { StatisticName = StatisticNames.Distance, Value = value },
                        new() { StatisticName = StatisticNames.DistanceWeekly, Value = value },
                        new() { StatisticName = StatisticNames.DistanceDaily, Value = value },
                        new() { StatisticName = StatisticNames.TotalGames, Value = n },
                    ],
                }, tickets[player]);
                // A value counts towards the expected maximum only once the server has answered
                // OK. Failures are collected rather than thrown, so the other clients keep
                // running.
                if (reply.Status != HttpStatusCode.OK)
                    failures.Add(reply.Body.ToString());
                else
                    InterlockedMax(ref best[player], value);
                // Readers run among the writers.
                if (n % 5 == 0)
                {
                    // Reads come at n = 0, 5, 10 and so on: multiples of ten read the top board,
                    // the others the view around the player.
                    var read = n % 10 == 0
                        ? await client.CallAsync(ClientOperations.GetLeaderboard,
                            new Contracts.Leaderboards.GetLeaderboardRequest { StatisticName = StatisticNames.Distance, MaxResultsCount = 100 }, tickets[player])
                        : await client.CallAsync(ClientOperations.GetLeaderboardAroundPlayer,
                            new Contracts.Leaderboards.GetLeaderboardAroundPlayerRequest { StatisticName = StatisticNames.Distance, MaxResultsCount = 5 }, tickets[player]);
                    if (read.Status != HttpStatusCode.OK)
                        failures.Add(read.Body.ToString());
                }
            }
        }).ToList();
        start.SetResult();
        await Task.WhenAll(clients);

        Assert.Empty(failures);
        for (var i = 0; i < tickets.Length; i++)
        {
            foreach (var statistic in new[] { StatisticNames.Distance, StatisticNames.DistanceWeekly, StatisticNames.DistanceDaily })
                Assert.Equal(best[i], await backend.Client.Own(tickets[i], statistic));
        }
        var top = await backend.Client.Top(tickets[0], StatisticNames.Distance);
        // Compares sorted values only, so two players with equal maxima cannot upset the check.
        // The 50 players fit in the 100 entries Top asks for by default.
        Assert.Equal(best.OrderDescending(), top.Leaderboard.Select(x => x.StatValue));
        Assert.Equal(Enumerable.Range(0, tickets.Length), top.Leaderboard.Select(x => x.Position));
        // The positions the around view computes stayed in step with every write.
        for (var i = 0; i < tickets.Length; i++)
        {
            // A count of 1 leaves just the player's own entry, which is then found by id in the
            // full board.
            var own = Assert.Single((await backend.Client.Around(tickets[i], StatisticNames.Distance, 1)).Leaderboard);
            Assert.Equal(top.Leaderboard.Single(x => x.PlayFabId == own.PlayFabId).Position, own.Position);
        }
    }

    /// <summary>
    /// Raises target to value if that is higher, without a lock.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        var current = Volatile.Read(ref target);
        while (value > current)
        {
            // CompareExchange writes only if target still holds current. Say current is 10 and
            // value 30: if another client stored 20 meanwhile, seen is 20 and the loop tries
            // again; had it stored 40, the loop ends and 40 stays.
            var seen = Interlocked.CompareExchange(ref target, value, current);
            if (seen == current)
                return;
            current = seen;
        }
    }
}
