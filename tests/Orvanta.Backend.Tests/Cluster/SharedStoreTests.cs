/*
 * Starts several servers inside the test process over one PostgreSQL database and checks what they
 * must share. Each test gets a new database from InitializeAsync, starts its servers through
 * StartAsync with or without Redis, and talks to them through one HTTP client per server. Where
 * the HTTP answers are not enough, Execute and Count go to the database directly, to change a row
 * without any server knowing or to see how often something was recorded. Servers and clients are
 * collected in lists so that DisposeAsync can end them before the database is dropped.
 */
using Npgsql;
using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Cluster;

/// <summary>
/// Servers in this process over one PostgreSQL database: ranks of their own allow one server
/// only, a reset is carried out by whichever server sees the boundary first, once, and a board
/// page built by one server serves all of them until a change through any server retires it.
/// </summary>
public sealed class SharedStoreTests : IAsyncLifetime
{
    /// <summary>
    /// Holds the servers that DisposeAsync still has to stop. A test that stops one itself takes it
    /// out of the list.
    /// </summary>
    private readonly List<BackendServer> _servers = [];
    private readonly List<HttpClient> _http = [];
    /// <summary>
    /// Names the database and, with a colon added, the Redis key prefix. It is null when the
    /// services are missing, and the tests then skip before they start a server.
    /// </summary>
    private string? _database;
    private string _connectionString = "";

    public Task InitializeAsync()
    {
        if (SharedServices.SkipReason() is null)
        {
            _database = "orvanta_shared_" + Guid.NewGuid().ToString("N");
            _connectionString = SharedServices.CreateDatabase(_database);
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Clients go first, then the servers, and the database last, so that none of these servers is
    /// still using it when it is dropped.
    /// </summary>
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
    public async Task A_server_with_ranks_of_its_own_must_be_alone_and_says_so()
    {
        SkipWithoutServices();
        var alone = await StartAsync(redis: false, new ManualClock(TestBackend.Start));

        // A refused start throws inside StartAsync before the server is added to the list, so
        // nothing is left over to dispose of.
        var second = await Assert.ThrowsAsync<InvalidOperationException>(() => StartAsync(redis: false, new ManualClock(TestBackend.Start)));
        Assert.Contains("--redis", second.Message, StringComparison.Ordinal);
        // Sharing ranks does not help the newcomer here: the server already running keeps its own
        // and would not see the other's changes, so this start is refused too, with a different
        // message.
        var shared = await Assert.ThrowsAsync<InvalidOperationException>(() => StartAsync(redis: true, new ManualClock(TestBackend.Start)));
        Assert.Contains("without --redis", shared.Message, StringComparison.Ordinal);

        // Once it stops, servers that share their ranks start side by side, and a lone one is refused among them.
        await alone.DisposeAsync();
        // Already disposed of above, so it leaves the list and DisposeAsync does not stop it a
        // second time.
        _servers.Remove(alone);
        await StartAsync(redis: true, new ManualClock(TestBackend.Start));
        await StartAsync(redis: true, new ManualClock(TestBackend.Start));
        await Assert.ThrowsAsync<InvalidOperationException>(() => StartAsync(redis: false, new ManualClock(TestBackend.Start)));
    }

    [SkippableFact]
    public async Task The_server_that_sees_midnight_first_starts_the_new_boards_once_and_every_server_shows_them()
    {
        SkipWithoutServices();
        // One minute before midnight on a Sunday, so the next step enters a new day and a new week
        // at once and both boards reset together.
        var clock = new ManualClock(new DateTime(2026, 3, 8, 23, 59, 0, DateTimeKind.Utc));
        var servers = new List<BackendClient>();
        for (var i = 0; i < 3; i++)
        {
            // All three servers hold the same clock object, so a single Set takes them over the
            // boundary at the same moment.
            var server = await StartAsync(redis: true, clock);
            var http = new HttpClient { BaseAddress = server.BaseAddress };
            _http.Add(http);
            servers.Add(new BackendClient(http));
        }
        var device = "reset-device-" + Guid.NewGuid().ToString("N");
        var ticket = (await servers[0].LoginDeviceAsync(device)).SessionTicket;
        // Logged in through the first server and uploaded through the second, so the ticket has to
        // be valid on servers that did not issue it.
        await servers[1].Post(ticket, (StatisticNames.DistanceWeekly, 700), (StatisticNames.DistanceDaily, 700), (StatisticNames.Distance, 700));
        var before = await Task.WhenAll(servers.Select(s => s.Top(ticket, StatisticNames.DistanceWeekly)));
        Assert.All(before, top => Assert.Equal(700, Assert.Single(top.Leaderboard).StatValue));

        // Midnight itself already belongs to the new period; no further time has to pass.
        clock.Set(new DateTime(2026, 3, 9, 0, 0, 0, DateTimeKind.Utc));
        // Six requests at once, two boards on each of three servers, so that the servers compete
        // to carry out the reset. Results keep the order of the requests, which makes after[0] the
        // first server's weekly board.
        var after = await Task.WhenAll(servers.SelectMany(s => new[] { s.Top(ticket, StatisticNames.DistanceWeekly), s.Top(ticket, StatisticNames.DistanceDaily) }));
        Assert.All(after, top => Assert.Empty(top.Leaderboard));
        // Two servers each carrying out the reset would show here as a step of more than one.
        Assert.Equal(before[0].Version + 1, after[0].Version);
        // Checks in the table itself that each board has one row for its new version. The weekly
        // version number serves for the daily board too, because both have been through the same
        // resets in this new database.
        foreach (var name in new[] { StatisticNames.DistanceWeekly, StatisticNames.DistanceDaily })
            Assert.Equal(1, Count("SELECT COUNT(*) FROM board_resets WHERE name = @name AND version = @version", name, after[0].Version));

        // The new week fills from any server and shows on all; the old one stays readable by its version.
        await servers[2].Post(ticket, (StatisticNames.DistanceWeekly, 300));
        foreach (var server in servers)
        {
            Assert.Equal(300, Assert.Single((await server.Top(ticket, StatisticNames.DistanceWeekly)).Leaderboard).StatValue);
            // The all-time distance has no period, so the 700 from before midnight must still
            // stand next to the new weekly 300.
            Assert.Equal(700, Assert.Single((await server.Top(ticket, StatisticNames.Distance)).Leaderboard).StatValue);
        }
        // Asks for the finished week by the version noted before the reset; the request without a
        // version gets the current one.
        var lastWeek = await servers[0].CallOkAsync<Contracts.Leaderboards.GetLeaderboardResult>(Contracts.Wire.ClientOperations.GetLeaderboard,
            new Contracts.Leaderboards.GetLeaderboardRequest { StatisticName = StatisticNames.DistanceWeekly, Version = before[0].Version }, ticket);
        Assert.Equal(700, Assert.Single(lastWeek.Leaderboard).StatValue);
    }

    [SkippableFact]
    public async Task A_top_page_one_server_built_serves_the_others_until_a_change_through_any_server_retires_it()
    {
        SkipWithoutServices();
        var clock = new ManualClock(TestBackend.Start);
        var servers = new List<BackendClient>();
        for (var i = 0; i < 3; i++)
        {
            var http = new HttpClient { BaseAddress = (await StartAsync(redis: true, clock)).BaseAddress };
            _http.Add(http);
            servers.Add(new BackendClient(http));
        }
        var login = await servers[0].LoginDeviceAsync("page-device-" + Guid.NewGuid().ToString("N"));
        var ticket = login.SessionTicket;
        await servers[0].Post(ticket, (StatisticNames.Distance, 500));
        // This request makes the first server build the page with profile fields while the player
        // has no display name yet. The later requests use the same statistic and profile so that
        // they ask for the same page.
        Assert.Equal(500, Assert.Single((await servers[0].Top(ticket, StatisticNames.Distance, profile: Boards.NameAndLocations)).Leaderboard).StatValue);

        // Renamed behind the servers' backs: the others, which never built the page, still show the answer the first one made.
        Execute("UPDATE players SET display_name = 'Renamed Pilot' WHERE playfab_id = @id", login.PlayFabId);
        foreach (var server in servers.Skip(1))
            Assert.Null(Assert.Single((await server.Top(ticket, StatisticNames.Distance, profile: Boards.NameAndLocations)).Leaderboard).DisplayName);

        // An upload through the last server retires the page everywhere.
        await servers[2].Post(ticket, (StatisticNames.Distance, 900));
        // Asks all three servers, including the first, which built the old page: any that still
        // served it would answer 500.
        foreach (var server in servers)
            Assert.Equal(900, Assert.Single((await server.Top(ticket, StatisticNames.Distance, profile: Boards.NameAndLocations)).Leaderboard).StatValue);

        // A new name through one server retires the names every server keeps for its pages.
        await servers[1].CallOkAsync<UpdateUserTitleDisplayNameResult>(ClientOperations.UpdateUserTitleDisplayName,
            new UpdateUserTitleDisplayNameRequest { DisplayName = "Pilot Nine" }, ticket);
        foreach (var server in servers)
        {
            var entry = Assert.Single((await server.Top(ticket, StatisticNames.Distance, profile: Boards.NameAndLocations)).Leaderboard);
            // Value and name are compared together, so the new name must not bring back an older
            // score.
            Assert.Equal((900, "Pilot Nine"), (entry.StatValue, entry.DisplayName));
        }
    }

    /// <summary>
    /// Each test calls this first, because without the services the connection string is empty and
    /// no server could start.
    /// </summary>
    private void SkipWithoutServices()
    {
        var reason = SharedServices.SkipReason();
        Skip.If(reason is not null, reason);
    }

    /// <summary>
    /// Without Redis the server keeps ranks of its own; with it, servers of the same test meet
    /// under one key prefix, which other tests do not share. Only a server that started is added to
    /// the list for DisposeAsync.
    /// </summary>
    private async Task<BackendServer> StartAsync(bool redis, ManualClock clock)
    {
        var server = await BackendHost.StartAsync(new BackendOptions
        {
            PostgresConnectionString = _connectionString,
            Redis = redis ? SharedServices.Redis : null,
            RedisPrefix = _database + ":",
            Clock = clock,
            PasswordIterations = 1_000,
        });
        _servers.Add(server);
        return server;
    }

    private void Execute(string sql, string id)
    {
        using var connection = new NpgsqlConnection(_connectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.Parameters.AddWithValue("id", id);
        command.ExecuteNonQuery();
    }

    private long Count(string sql, string name, int version)
    {
        using var connection = new NpgsqlConnection(_connectionString);
        connection.Open();
        using var command = new NpgsqlCommand(sql, connection);
        command.Parameters.AddWithValue("name", name);
        command.Parameters.AddWithValue("version", version);
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
