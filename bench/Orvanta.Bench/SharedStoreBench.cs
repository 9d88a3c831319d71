using System.Diagnostics;
using System.Globalization;
using Npgsql;
using NpgsqlTypes;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Profiles;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;

namespace Orvanta.Bench;

/// <summary>
/// The backend over PostgreSQL and Redis of the bench's own, seeded with many players by COPY:
/// the first standalone server rebuilds the boards in Redis, then the same clients read the top
/// page, the page around their player and the game-over mix against one server, and spread over
/// three servers (separate processes on loopback).
/// </summary>
public static class SharedStoreBench
{
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Measured = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan WarmupPerOperation = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan RebuildLimit = TimeSpan.FromMinutes(10);
    private static readonly PlayerProfileViewConstraints Profile = new() { ShowDisplayName = true, ShowLocations = true };

    /// <summary>
    /// Concurrent clients, each waiting for its answer before it asks again: enough to keep three
    /// servers busy, so one server is saturated too; the one-server run gets the same ones.
    /// </summary>
    public static int Clients { get; set; } = 192;

    /// <summary>Every client logs in before the measurements; this is far beyond what saturates three servers.</summary>
    public const int MaxClients = 1_000;

    /// <summary>
    /// Processors of its own for each server, as if it had a small machine to itself; PostgreSQL,
    /// Redis and the clients share the rest, so the servers and not the clients set the pace.
    /// 0: every process may use every processor.
    /// </summary>
    public static int ServerProcessors { get; set; } = 2;

    public static void Run() => RunAsync().GetAwaiter().GetResult();

    private static async Task RunAsync()
    {
        var perServer = ServerProcessors;
        // The servers' processors, one for Redis and at least two for PostgreSQL and the clients.
        var pinned = perServer > 0 && 3 * perServer + 3 <= Environment.ProcessorCount && OperatingSystem.IsLinux();
        string? Cpus(int from, int to) => pinned ? $"{from}-{to}" : null;
        // Every request of every kind waits on Redis's one thread: it gets a processor no client or
        // PostgreSQL backend takes from it. PostgreSQL and the clients share the rest, as their needs
        // change with the operation (the tops' clients take several, the mix's uploads PostgreSQL).
        var redisCpu = 3 * perServer;
        var rest = Cpus(redisCpu + 1, Environment.ProcessorCount - 1);
        if (pinned && OperatingSystem.IsLinux())
        {
            // This process holds the clients.
            var mask = 0L;
            for (var cpu = redisCpu + 1; cpu < Environment.ProcessorCount; cpu++)
                mask |= 1L << cpu;
            Process.GetCurrentProcess().ProcessorAffinity = (nint)mask;
        }
        using var services = LocalServices.TryStart(rest, Cpus(redisCpu, redisCpu), out var missing);
        if (services is null)
        {
            Report.Line("backend", $"PostgreSQL + Redis part skipped: {missing}.");
            return;
        }
        Report.Line("backend", "PostgreSQL + Redis of this run started on loopback; " + (pinned
            ? $"each server on {perServer} processors of its own (taskset), Redis on processor {redisCpu} of its own, PostgreSQL and the clients on processors {rest}"
            : "every process on every processor"));
        var seeded = Stopwatch.StartNew();
        Seed(services.PostgresConnectionString, BackendBench.Players);
        Report.Line("backend", $"seeded PostgreSQL with {BackendBench.Players:N0} players with three distance statistics each by COPY in {seeded.Elapsed.TotalSeconds:F1} s");

        string[] store = ["--postgres", services.PostgresConnectionString, "--redis", services.Redis];
        var servers = new List<Process>();
        try
        {
            var rebuilt = Stopwatch.StartNew();
            servers.Add(BackendBench.StartServer(store, out var first, Cpus(0, perServer - 1)));
            await BackendBench.WaitUntilServingAsync(first);
            await WaitForBoardsAsync(first);
            Report.Line("backend", $"first server up and its three boards rebuilt in Redis from PostgreSQL in {rebuilt.Elapsed.TotalSeconds:F1} s");
            servers.Add(BackendBench.StartServer(store, out var second, Cpus(perServer, 2 * perServer - 1)));
            servers.Add(BackendBench.StartServer(store, out var third, Cpus(2 * perServer, 3 * perServer - 1)));
            await BackendBench.WaitUntilServingAsync(second);
            await BackendBench.WaitUntilServingAsync(third);
            await MeasureAsync([first], [first, second, third], servers, services);
        }
        finally
        {
            foreach (var server in servers)
            {
                server.Kill();
                await server.WaitForExitAsync();
                server.Dispose();
            }
            NpgsqlConnection.ClearAllPools();
        }
    }

    /// <summary>
    /// The same clients log in twice: all on the one server, and spread round robin over the three.
    /// Every server runs every operation first, unmeasured, so none is still compiling its hot paths
    /// when it is measured; then each operation is measured on the one server and at once after on
    /// the three, so both meet much the same load of the machine.
    /// </summary>
    private static async Task MeasureAsync(Uri[] one, Uri[] three, IReadOnlyList<Process> processes, LocalServices services)
    {
        var alone = new List<(HttpClient Http, string Ticket)>();
        var spread = new List<(HttpClient Http, string Ticket)>();
        try
        {
            for (var i = 0; i < Clients; i++)
            {
                // Round robin, as a load balancer spreads new connections.
                var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = three[i % three.Length] };
                spread.Add((http, await BackendBench.LoginAsync(http, 10_000 + i)));
                http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = one[i % one.Length] };
                alone.Add((http, await BackendBench.LoginAsync(http, 10_000 + i)));
            }
            foreach (var (http, ticket) in spread)
                await BackendBench.PostAsync(http, ClientOperations.UpdatePlayerStatistics, BackendBench.Body(BackendBench.GameUpload(Random.Shared.Next(0, 60_000))), ticket);
            // The seed holds the distances only: the planner learns of the clients' other statistics, as in a database that has seen play.
            using (var connection = new NpgsqlConnection(services.PostgresConnectionString))
            {
                connection.Open();
                Execute(connection, "ANALYZE statistics");
            }
            var top = BackendBench.Body(new GetLeaderboardRequest { StatisticName = StatisticNames.Distance, StartPosition = 0, MaxResultsCount = 100, ProfileConstraints = Profile });
            var around = BackendBench.Body(new GetLeaderboardAroundPlayerRequest { StatisticName = StatisticNames.Distance, MaxResultsCount = 10, ProfileConstraints = Profile });
            var own = BackendBench.Body(new GetLeaderboardAroundPlayerRequest { StatisticName = StatisticNames.Distance, MaxResultsCount = 1, ProfileConstraints = Profile });

            var warming = Stopwatch.StartNew();
            await BackendBench.LoadAsync(spread, ClientOperations.GetLeaderboard, () => top, WarmupPerOperation);
            await BackendBench.LoadAsync(spread, ClientOperations.GetLeaderboardAroundPlayer, () => around, WarmupPerOperation);
            await BackendBench.LoadMixAsync(spread, () => own, () => top, WarmupPerOperation);
            Report.Line("backend", $"the three servers warmed up on every operation in {warming.Elapsed.TotalSeconds:F1} s");
            Report.Line("backend", $"{Clients} clients over PostgreSQL + Redis, {Environment.ProcessorCount} processors on the machine; each operation on 1 server, then at once on 3; " +
                $"{Warmup.TotalSeconds:F0} s warm-up then {Measured.TotalSeconds:F0} s each");

            async Task<int> Counted(Func<Action, Task<int>> phase)
            {
                CpuUse? cpu = null;
                var requests = await phase(() => cpu = CpuUse.Start(processes, services.PostmasterPid(), services.RedisPid()));
                if (cpu is not null)
                    Report.Line("backend", "  " + cpu.Summary(requests));
                return requests;
            }
            async Task Both(string name, Func<List<(HttpClient Http, string Ticket)>, string, Action, Task<int>> phase)
            {
                var single = await Counted(measuring => phase(alone, "1 server", measuring));
                var shared = await Counted(measuring => phase(spread, "3 servers", measuring));
                Report.Line("backend", string.Create(CultureInfo.InvariantCulture, $"  {name}, 3 servers : 1 server = {(double)shared / Math.Max(1, single):F2}"));
            }
            await Both("GetLeaderboard", (clients, label, measuring) => BackendBench.MeasureAsync(clients, $"{label}: GetLeaderboard (100 rows, profiles)",
                ClientOperations.GetLeaderboard, () => top, measuring));
            await Both("GetLeaderboardAroundPlayer", (clients, label, measuring) => BackendBench.MeasureAsync(clients,
                $"{label}: GetLeaderboardAroundPlayer (10 rows, profiles)", ClientOperations.GetLeaderboardAroundPlayer, () => around, measuring));
            await Both("game-over mix, all calls", (clients, label, measuring) => BackendBench.MeasureMixAsync(clients,
                new BackendBench.Call($"{label}: mix UpdatePlayerStatistics", ClientOperations.UpdatePlayerStatistics, BackendBench.ImprovingUpload),
                new BackendBench.Call($"{label}: mix GetLeaderboardAroundPlayer (1 row)", ClientOperations.GetLeaderboardAroundPlayer, () => own),
                new BackendBench.Call($"{label}: mix GetLeaderboard (100 rows)", ClientOperations.GetLeaderboard, () => top), measuring));
        }
        finally
        {
            foreach (var (http, _) in alone.Concat(spread))
                http.Dispose();
        }
    }

    /// <summary>A read of each distance board waits until that board is rebuilt in Redis.</summary>
    private static async Task WaitForBoardsAsync(Uri server)
    {
        using var http = new HttpClient { BaseAddress = server, Timeout = RebuildLimit };
        var ticket = await BackendBench.LoginAsync(http, 9_999);
        foreach (var name in new[] { StatisticNames.Distance, StatisticNames.DistanceWeekly, StatisticNames.DistanceDaily })
        {
            var page = BackendBench.Body(new GetLeaderboardRequest { StatisticName = name, StartPosition = 0, MaxResultsCount = 1 });
            if (!await BackendBench.PostAsync(http, ClientOperations.GetLeaderboard, page, ticket))
                throw new InvalidOperationException($"The first server could not read board {name}.");
        }
    }

    /// <summary>Players with names, countries and distances (many of them tied), as the SQLite bench seeds them, by COPY.</summary>
    private static void Seed(string connectionString, int players)
    {
        var now = DateTime.UtcNow;
        using (var database = new PostgresDatabase(connectionString, serializesWrites: false))
            database.EnsureCreated(now);
        using var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        using var transaction = connection.BeginTransaction();
        var millis = new DateTimeOffset(now).ToUnixTimeMilliseconds();
        string[] countries = ["DE", "US", "GB", "FR", "BR", "JP", "SE", "IN"];
        using (var import = connection.BeginBinaryImport(
            "COPY players (id, playfab_id, display_name, display_name_key, country_code, created_at, last_login_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 1; i <= players; i++)
            {
                var number = i.ToString(CultureInfo.InvariantCulture);
                import.StartRow();
                import.Write((long)i, NpgsqlDbType.Bigint);
                import.Write(i.ToString("X16", CultureInfo.InvariantCulture), NpgsqlDbType.Text);
                import.Write("Pilot " + number, NpgsqlDbType.Text);
                import.Write("pilot " + number, NpgsqlDbType.Text);
                import.Write(countries[i % countries.Length], NpgsqlDbType.Text);
                import.Write(millis, NpgsqlDbType.Bigint);
                import.Write(millis, NpgsqlDbType.Bigint);
            }
            import.Complete();
        }
        string[] statistics = [StatisticNames.Distance, StatisticNames.DistanceWeekly, StatisticNames.DistanceDaily];
        var random = new Random(4711);
        long sequence = 0;
        using (var import = connection.BeginBinaryImport("COPY statistics (name, version, player_id, value, reached_seq) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 1; i <= players; i++)
            {
                var best = random.Next(0, 50_000);
                foreach (var name in statistics)
                {
                    import.StartRow();
                    import.Write(name, NpgsqlDbType.Text);
                    import.Write(0, NpgsqlDbType.Integer);
                    import.Write((long)i, NpgsqlDbType.Bigint);
                    import.Write(name == StatisticNames.Distance ? best : random.Next(0, best + 1), NpgsqlDbType.Integer);
                    import.Write(++sequence, NpgsqlDbType.Bigint);
                }
            }
            import.Complete();
        }
        Execute(connection, "INSERT INTO meta(key, value) VALUES ('display_name_key_version', 3) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        Execute(connection, "SELECT setval('stat_seq', @value)", sequence);
        Execute(connection, "SELECT setval(pg_get_serial_sequence('players', 'id'), @value)", players);
        transaction.Commit();
        Execute(connection, "ANALYZE");
    }

    private static void Execute(NpgsqlConnection connection, string sql, long? value = null)
    {
        using var command = new NpgsqlCommand(sql, connection);
        if (value is { } given)
            command.Parameters.AddWithValue("@value", given);
        command.ExecuteNonQuery();
    }
}
