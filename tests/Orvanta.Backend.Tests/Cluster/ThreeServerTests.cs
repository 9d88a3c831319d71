using System.Collections.Concurrent;
using System.Net;
using Npgsql;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Push;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Cluster;

/// <summary>
/// Three server processes on this machine over one PostgreSQL database and one Redis: a hundred
/// clients whose every request may land on any server see the same boards, keep every maximum,
/// share sessions, throttles and push messages, and lose no acknowledged write when one server is
/// killed with SIGKILL in the middle of their writes.
/// </summary>
public sealed class ThreeServerTests : IAsyncLifetime
{
    private const int Clients = 100;
    private const int RoundsBeforeKill = 6;
    private const string AdminSecret = "cluster-admin-secret-0123456789";

    private readonly List<ServerProcess> _servers = [];
    private readonly List<HttpClient> _http = [];
    private string? _database;
    private string _connectionString = "";

    public async Task InitializeAsync()
    {
        if (SharedServices.SkipReason() is not null)
            return;
        _database = "orvanta_cluster_" + Guid.NewGuid().ToString("N");
        _connectionString = SharedServices.CreateDatabase(_database);
        var environment = new Dictionary<string, string>
        {
            ["ORVANTA_POSTGRES"] = _connectionString,
            ["ORVANTA_REDIS"] = SharedServices.Redis!,
            ["ORVANTA_REDIS_PREFIX"] = _database + ":",
            ["ORVANTA_ADMIN_SECRET"] = AdminSecret,
        };
        // The first makes the schema; the other two start beside each other.
        _servers.Add(await ServerProcess.StartAsync(environment));
        _servers.AddRange(await Task.WhenAll(ServerProcess.StartAsync(environment), ServerProcess.StartAsync(environment)));
        foreach (var server in _servers)
            _http.Add(new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) });
    }

    public async Task DisposeAsync()
    {
        foreach (var http in _http)
            http.Dispose();
        foreach (var server in _servers)
            await server.DisposeAsync();
        if (_database is not null)
            SharedServices.DropDatabase(_database);
    }

    [SkippableFact]
    public async Task A_hundred_clients_across_three_servers_agree_and_a_killed_server_loses_no_acknowledged_write()
    {
        var reason = SharedServices.SkipReason();
        Skip.If(reason is not null, reason);
        var servers = _http.Select(http => new BackendClient(http)).ToArray();
        BackendClient On(int index) => servers[index % servers.Length];

        // Each client logs in on one server and then sends every call to the next one round.
        var players = new (string Ticket, string Id)[Clients];
        await Parallel.ForAsync(0, Clients, async (i, _) =>
        {
            var login = await On(i).LoginDeviceAsync($"cluster-device-{i}-{Guid.NewGuid():N}");
            players[i] = (login.SessionTicket, login.PlayFabId);
        });
        var acknowledged = new int[Clients];
        var failures = new ConcurrentBag<string>();
        await Parallel.ForAsync(0, Clients, new ParallelOptions { MaxDegreeOfParallelism = Clients }, async (i, _) =>
        {
            var random = new Random(i);
            for (var round = 0; round < RoundsBeforeKill; round++)
            {
                var value = acknowledged[i] + random.Next(1, 500);
                await On(i + round).Post(players[i].Ticket, (StatisticNames.Distance, value), (StatisticNames.DistanceWeekly, value),
                    (StatisticNames.DistanceDaily, value), (StatisticNames.TotalGames, round));
                acknowledged[i] = value;
                // Read back on another server: the write is there at once.
                var own = await On(i + round + 1).Own(players[i].Ticket, StatisticNames.Distance);
                if (own != value)
                    failures.Add($"client {i} round {round}: wrote {value}, read {own}");
            }
        });
        Assert.Empty(failures);
        await AssertServersAgreeAsync(servers, players, acknowledged);
        await AssertThrottlesAndPushAreSharedAsync(servers);

        // Improving writes to all three while the third dies with SIGKILL.
        var stop = new CancellationTokenSource(TimeSpan.FromSeconds(4));
        var writers = Enumerable.Range(0, Clients).Select(i => Task.Run(async () =>
        {
            var random = new Random(1_000 + i);
            for (var round = 0; !stop.IsCancellationRequested; round++)
            {
                var value = acknowledged[i] + random.Next(1, 500);
                var target = (i + round) % 3;
                try
                {
                    var reply = await servers[target].CallAsync(ClientOperations.UpdatePlayerStatistics, new UpdatePlayerStatisticsRequest
                    {
                        Statistics = [new() { StatisticName = StatisticNames.Distance, Value = value }, new() { StatisticName = StatisticNames.DistanceDaily, Value = value }],
                    }, players[i].Ticket);
                    if (reply.Status == HttpStatusCode.OK)
                        acknowledged[i] = value;
                    else
                        failures.Add($"client {i} on server {target}: {reply.Body}");
                }
                catch (Exception e) when (target == 2 && e is HttpRequestException or TaskCanceledException or IOException or System.Net.Sockets.SocketException)
                {
                    // The killed server: nothing acknowledged, so nothing is owed. A connection it
                    // drops as it dies can surface as a bare socket error from the connect.
                }
            }
        })).ToList();
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        _servers[2].KillHard();
        await Task.WhenAll(writers);
        Assert.Empty(failures);

        // What the dead server committed without reaching Redis is carried over by the others.
        await WaitUntilAsync(() => Count("SELECT COUNT(*) FROM rank_outbox") == 0, TimeSpan.FromSeconds(30));
        var alive = servers[..2];
        for (var i = 0; i < Clients; i++)
        {
            var stored = Count("SELECT s.value FROM statistics s JOIN players p ON p.id = s.player_id WHERE s.name = 'distance' AND p.playfab_id = @id",
                ("@id", players[i].Id));
            Assert.True(stored >= acknowledged[i], $"client {i}: {stored} stored, {acknowledged[i]} acknowledged");
            acknowledged[i] = (int)stored;
        }
        await AssertServersAgreeAsync(alive, players, acknowledged);
    }

    /// <summary>Every server shows the same top 100 in the order of the stored values, and every client the same position on each.</summary>
    private static async Task AssertServersAgreeAsync(BackendClient[] servers, (string Ticket, string Id)[] players, int[] best)
    {
        var tops = await Task.WhenAll(servers.Select(server => server.Top(players[0].Ticket, StatisticNames.Distance)));
        var expected = Enumerable.Range(0, Clients).OrderByDescending(i => best[i]).Select(i => best[i]).ToList();
        foreach (var top in tops)
        {
            Assert.Equal(expected, top.Leaderboard.Select(e => e.StatValue));
            Assert.Equal(tops[0].Leaderboard.Select(e => (e.PlayFabId, e.Position)), top.Leaderboard.Select(e => (e.PlayFabId, e.Position)));
        }
        var positions = tops[0].Leaderboard.ToDictionary(e => e.PlayFabId, e => e.Position);
        await Parallel.ForAsync(0, Clients, async (i, _) =>
        {
            foreach (var server in servers)
            {
                var own = Assert.Single((await server.Around(players[i].Ticket, StatisticNames.Distance, 1)).Leaderboard);
                Assert.Equal((positions[players[i].Id], best[i]), (own.Position, own.StatValue));
            }
        });
    }

    /// <summary>Failed passwords counted on one server slow the guesser on the others; a push sent through one is fetched once through another.</summary>
    private static async Task AssertThrottlesAndPushAreSharedAsync(BackendClient[] servers)
    {
        var login = await servers[0].LoginDeviceAsync("cluster-owner-" + Guid.NewGuid().ToString("N"));
        var email = $"cluster.{Guid.NewGuid():N}@example.org";
        await servers[1].CallOkAsync<AddUsernamePasswordResult>(ClientOperations.AddUsernamePassword,
            new AddUsernamePasswordRequest { Username = "c" + login.PlayFabId[..12], Email = email, Password = "right-password" }, login.SessionTicket);
        var wrong = new LoginWithEmailAddressRequest { TitleId = BackendClient.TitleId, Email = email, Password = "wrong-password" };
        // Guesses go to servers 1 and 2; server 0 must slow the guesser before it has counted the free
        // guesses itself. Each counted guess doubles the wait, so one more guess outlasts any pause of
        // a loaded machine between the last guess and the check.
        var ownGuesses = 0;
        var slowed = false;
        for (var guess = 0; guess < 8 && !slowed; guess++)
        {
            var reply = await servers[1 + guess % 2].CallAsync(ClientOperations.LoginWithEmailAddress, wrong);
            if (reply.Status != HttpStatusCode.TooManyRequests)
                reply.AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidEmailOrPassword);
            if (guess < 2)
                continue;
            var check = await servers[0].CallAsync(ClientOperations.LoginWithEmailAddress, wrong);
            slowed = check.Status == HttpStatusCode.TooManyRequests;
            if (slowed)
            {
                check.AssertError(HttpStatusCode.TooManyRequests, ErrorCodes.APIClientRequestRateLimitExceeded);
            }
            else
            {
                check.AssertError(HttpStatusCode.BadRequest, ErrorCodes.InvalidEmailOrPassword);
                ownGuesses++;
            }
        }
        Assert.True(slowed, "the guesser was never slowed on the server that saw the fewest guesses");
        Assert.True(ownGuesses < 3, $"server 0 slowed the guesser only after {ownGuesses} guesses of its own");

        (await servers[2].PostAsync(AdminOperations.RoutePrefix + AdminOperations.SendPushMessage,
            new SendPushMessageRequest { PlayFabId = login.PlayFabId, Title = "Across servers" },
            headers: new Dictionary<string, string> { [AdminOperations.SecretHeader] = AdminSecret })).DataAs<SendPushMessageResult>();
        var fetched = await Task.WhenAll(servers[..2].Select(server =>
            server.CallOkAsync<GetPushMessagesResult>(ClientOperations.GetPushMessages, new GetPushMessagesRequest(), login.SessionTicket)));
        Assert.Equal(["Across servers"], fetched.SelectMany(f => f.Messages).Select(m => m.Title));
    }

    private long Count(string sql, params (string Name, object? Value)[] parameters)
    {
        using var connection = new NpgsqlConnection(_connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static async Task WaitUntilAsync(Func<bool> condition, TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"not reached within {limit.TotalSeconds:F0} s");
            await Task.Delay(200);
        }
    }
}
