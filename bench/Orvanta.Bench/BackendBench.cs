using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Orvanta.Backend.Contracts.Leaderboards;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Profiles;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Hosting;

namespace Orvanta.Bench;

/// <summary>
/// The standalone backend on loopback over a database seeded with many players (1,000,000 unless
/// --players says otherwise): throughput and latency of the board reads, the improving statistics
/// upload and the game-over mix, each under 32 concurrent clients for a fixed time; then, with the
/// backend in a child process on a clock of the bench's, the writers' latency while the boards load
/// at start and while the daily board rolls over. Then the same reads over PostgreSQL and Redis with one
/// and with three servers (<see cref="SharedStoreBench"/>).
/// </summary>
public static class BackendBench
{
    public const int DefaultPlayers = 1_000_000;

    /// <summary>The bench's own command for its child process: the backend for the load and rollover measurement over a seeded database.</summary>
    public const string HostBeforeMidnightCommand = "backend-host-before-midnight";

    // Marks the child process's answers among its log lines.
    private const string HostLine = "bench-host: ";

    // The bench's clients log in as players of their own beside the seeded ones.
    public const int MinPlayers = 100;
    private const int Clients = 32;
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Measured = TimeSpan.FromSeconds(10);
    private static readonly PlayerProfileViewConstraints Profile = new() { ShowDisplayName = true, ShowLocations = true };

    private static int s_distance = 60_000;

    /// <summary>Players seeded before the measurements.</summary>
    public static int Players { get; set; } = DefaultPlayers;

    /// <summary>Null for both stores, else "sqlite" or "postgres" (with Redis).</summary>
    public static string? Store { get; set; }

    public static void Run()
    {
        if (Store != "postgres")
            RunAsync().GetAwaiter().GetResult();
        if (Store != "sqlite")
            SharedStoreBench.Run();
    }

    private static async Task RunAsync()
    {
        var directory = Path.Combine(Path.GetTempPath(), "orvanta-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var databasePath = Path.Combine(directory, "backend.db");
        try
        {
            var seeded = Stopwatch.StartNew();
            Seed(databasePath);
            Report.Line("backend", $"seeded {Players:N0} players with three distance statistics each in {seeded.Elapsed.TotalSeconds:F1} s");

            using var server = StartServer(["--db", databasePath], out var baseAddress);
            await WaitUntilServingAsync(baseAddress);
            var clients = new List<(HttpClient Http, string Ticket)>();
            for (var i = 0; i < Clients; i++)
            {
                var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = baseAddress };
                clients.Add((http, await LoginAsync(http, i)));
            }
            Report.Line("backend", $"{Clients} clients on {baseAddress}, {Environment.ProcessorCount} processors shared by the server process and the clients; " +
                $"{Warmup.TotalSeconds:F0} s warm-up then {Measured.TotalSeconds:F0} s per operation");

            var random = new ThreadLocal<Random>(() => new Random(Environment.CurrentManagedThreadId));
            var top = Body(new GetLeaderboardRequest { StatisticName = StatisticNames.Distance, StartPosition = 0, MaxResultsCount = 100, ProfileConstraints = Profile });
            var around = Body(new GetLeaderboardAroundPlayerRequest { StatisticName = StatisticNames.Distance, MaxResultsCount = 10, ProfileConstraints = Profile });
            byte[] Placed() => Body(GameUpload(random.Value!.Next(0, 60_000)));

            // Every client's player gets a place somewhere on the board before the reads.
            foreach (var (http, ticket) in clients)
                await PostAsync(http, ClientOperations.UpdatePlayerStatistics, Placed(), ticket);

            await MeasureAsync(clients, "GetLeaderboard (100 rows, profiles)", ClientOperations.GetLeaderboard, () => top);
            await MeasureAsync(clients, "GetLeaderboardAroundPlayer (10 rows, profiles)", ClientOperations.GetLeaderboardAroundPlayer, () => around);
            await MeasureAsync(clients, "UpdatePlayerStatistics (8 statistics, improving)", ClientOperations.UpdatePlayerStatistics, ImprovingUpload);

            Report.Line("backend", "game-over mix, per 7 calls of a client: 1 upload, 3 own entries, 3 tops (every upload retires the cached tops)");
            var own = Body(new GetLeaderboardAroundPlayerRequest { StatisticName = StatisticNames.Distance, MaxResultsCount = 1, ProfileConstraints = Profile });
            await MeasureMixAsync(clients,
                new Call("  mix UpdatePlayerStatistics", ClientOperations.UpdatePlayerStatistics, ImprovingUpload),
                new Call("  mix GetLeaderboardAroundPlayer (1 row)", ClientOperations.GetLeaderboardAroundPlayer, () => own),
                new Call("  mix GetLeaderboard (100 rows)", ClientOperations.GetLeaderboard, () => top));

            foreach (var (http, _) in clients)
                http.Dispose();
            server.Kill();
            await server.WaitForExitAsync();

            await MeasureLoadAndRolloverAsync(databasePath);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>
    /// In the bench's child process: the backend over the seeded database on a clock that reaches
    /// midnight UTC a few seconds in, with the garbage collector and thread pool the standalone server
    /// is built with. Prints its address and the seconds to its midnight, then answers every line it
    /// reads with its collector's pauses so far (ms), until its input ends.
    /// </summary>
    public static async Task HostBeforeMidnightAsync(string databasePath)
    {
        // As many threads from the start as the standalone server's project asks for.
        ThreadPool.GetMinThreads(out _, out var completionThreads);
        ThreadPool.SetMinThreads(100, completionThreads);
        var now = DateTime.UtcNow;
        var clock = new ShiftedClock(now.Date.AddDays(1).AddSeconds(-5) - now);
        await using var server = await BackendHost.StartAsync(new BackendOptions { DatabasePath = databasePath, Clock = clock });
        var midnight = (clock.UtcNow.Date.AddDays(1) - clock.UtcNow).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{HostLine}{server.BaseAddress} {midnight}"));
        while (await Console.In.ReadLineAsync() is not null)
            Console.WriteLine(HostLine + GC.GetTotalPauseDuration().TotalMilliseconds.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Writers' latency while the 1M-entry boards load at start, and across a daily rollover: the
    /// backend runs in a child process of this bench (<see cref="HostBeforeMidnightAsync"/>), so the
    /// clients' garbage collection does not stop it; both collectors' pauses are reported.
    /// </summary>
    private static async Task MeasureLoadAndRolloverAsync(string databasePath)
    {
        var program = Environment.ProcessPath ?? throw new InvalidOperationException("The bench cannot tell its own program.");
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(program) == "dotnet")
            start.ArgumentList.Add(typeof(BackendBench).Assembly.Location);
        start.ArgumentList.Add(HostBeforeMidnightCommand);
        start.ArgumentList.Add(databasePath);
        // The collector the standalone server is built with: server GC on fixed heaps (no dynamic adaptation).
        start.Environment["DOTNET_gcServer"] = "1";
        start.Environment["DOTNET_GCDynamicAdaptationMode"] = "0";
        using var host = Process.Start(start) ?? throw new InvalidOperationException("The backend for the load and rollover measurement did not start.");
        try
        {
            var announced = (await HostAnswerAsync(host)).Split(' ');
            var started = Stopwatch.GetTimestamp();
            var crossing = double.Parse(announced[1], CultureInfo.InvariantCulture);
            var clients = new List<(HttpClient Http, string Ticket)>();
            for (var i = 0; i < Clients; i++)
            {
                var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = new Uri(announced[0]) };
                clients.Add((http, await LoginAsync(http, 1_000 + i)));
            }
            // The server's collector, asked every 50 ms beside the uploads.
            var serverPauses = new List<(double At, double Paused)>();
            using var sampling = new CancellationTokenSource();
            var sampler = Task.Run(async () =>
            {
                while (!sampling.IsCancellationRequested)
                {
                    await host.StandardInput.WriteLineAsync("gc");
                    var paused = double.Parse(await HostAnswerAsync(host), CultureInfo.InvariantCulture);
                    serverPauses.Add((Stopwatch.GetElapsedTime(started).TotalSeconds, paused));
                    await Task.Delay(50);
                }
            });
            var upload = new Call("UpdatePlayerStatistics", ClientOperations.UpdatePlayerStatistics, ImprovingUpload);
            var samples = await Task.WhenAll(clients.Select(client => Task.Run(async () =>
            {
                var taken = new List<(double At, double Milliseconds, double GcPaused)>();
                while (Stopwatch.GetElapsedTime(started).TotalSeconds < 8)
                {
                    var before = Stopwatch.GetTimestamp();
                    await PostAsync(client.Http, upload.Operation, upload.Body(), client.Ticket);
                    taken.Add((Stopwatch.GetElapsedTime(started).TotalSeconds, Stopwatch.GetElapsedTime(before).TotalMilliseconds,
                        GC.GetTotalPauseDuration().TotalMilliseconds));
                }
                return taken;
            })));
            await sampling.CancelAsync();
            await sampler;
            var all = samples.SelectMany(s => s).OrderBy(s => s.At).ToList();
            void Window(string label, double from, double to)
            {
                var window = all.Where(s => s.At >= from && s.At < to).ToList();
                if (window.Count < 2)
                    return;
                // A stall of the writers shows as a pause in which no upload completes.
                var pause = 0.0;
                for (var i = 1; i < window.Count; i++)
                    pause = Math.Max(pause, (window[i].At - window[i - 1].At) * 1000);
                var inside = window.Select(s => s.Milliseconds).Order().ToList();
                var server = serverPauses.Where(s => s.At >= from && s.At < to).Select(s => s.Paused).ToList();
                var serverCollecting = server.Count < 2 ? 0 : server[^1] - server[0];
                Report.Line("backend", $"{label}: {inside.Count / (to - from):N0} uploads/s, p99 {inside[(int)(inside.Count * 0.99)]:F2} ms, " +
                    $"max {inside[^1]:F2} ms, longest pause without a completed upload {pause:F2} ms; garbage collection pauses " +
                    $"{serverCollecting:F1} ms in all in the server, {window[^1].GcPaused - window[0].GcPaused:F1} ms in the clients");
            }
            Report.Line("backend", $"backend in a process of its own, its clock {crossing:F1} s before midnight UTC at start, 32 clients uploading improving distances from the start:");
            Window("  first 2 s, boards loading from the database", 0, 2);
            Window("  the second around midnight (daily version rolls over)", crossing - 0.5, crossing + 0.5);
            Window("  the seconds after", crossing + 0.5, 8);
            foreach (var (http, _) in clients)
                http.Dispose();
            host.StandardInput.Close();
            await host.WaitForExitAsync();
            if (host.ExitCode != 0)
                throw new InvalidOperationException($"The backend for the load and rollover measurement ended with exit code {host.ExitCode}.");
        }
        finally
        {
            if (!host.HasExited)
                host.Kill();
        }
    }

    /// <summary>The next line the child process wrote for the bench, past the server's log lines.</summary>
    private static async Task<string> HostAnswerAsync(Process host)
    {
        while (await host.StandardOutput.ReadLineAsync() is { } line)
        {
            if (line.StartsWith(HostLine, StringComparison.Ordinal))
                return line[HostLine.Length..];
        }
        throw new InvalidOperationException("The backend for the load and rollover measurement ended early.");
    }

    /// <summary>The standalone server, as an operator runs it, on a free loopback port.</summary>
    /// <param name="storeArguments">Where the data lives: --db PATH, or --postgres and --redis.</param>
    /// <param name="baseAddress">The loopback address it serves.</param>
    /// <param name="cpus">A taskset list of processors the server is kept on, or null for all of them.</param>
    internal static Process StartServer(IEnumerable<string> storeArguments, out Uri baseAddress, string? cpus = null)
    {
        int port;
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        baseAddress = new Uri($"http://127.0.0.1:{port}/");
        var program = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Orvanta.Backend.exe" : "Orvanta.Backend");
        var start = new ProcessStartInfo(cpus is null ? program : "taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (cpus is not null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cpus);
            start.ArgumentList.Add(program);
        }
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add($"http://127.0.0.1:{port}");
        foreach (var argument in storeArguments)
            start.ArgumentList.Add(argument);
        // Only what the command line says: no admin secret, no store settings from this shell.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("ORVANTA_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        var process = Process.Start(start) ?? throw new InvalidOperationException("The backend did not start.");
        // Its request log is drained unread: cut into lines it would cost the clients' processors.
        _ = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        _ = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
        return process;
    }

    internal static async Task WaitUntilServingAsync(Uri baseAddress)
    {
        using var http = new HttpClient { BaseAddress = baseAddress };
        for (var attempt = 0; attempt < 100; attempt++)
        {
            try
            {
                using var response = await http.GetAsync("/health");
                if (response.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            await Task.Delay(100);
        }
        throw new InvalidOperationException("The backend did not answer /health within 10 s.");
    }

    /// <summary>Prints the measured figures and returns the number of requests measured; <paramref name="measuring"/> runs as the measurement starts.</summary>
    internal static async Task<int> MeasureAsync(List<(HttpClient Http, string Ticket)> clients, string label, string operation, Func<byte[]> body,
        Action? measuring = null)
    {
        var call = new Call(label, operation, body);
        await RunPhaseAsync(clients, [call], _ => call, Warmup);
        measuring?.Invoke();
        return Print(await RunPhaseAsync(clients, [call], _ => call, Measured));
    }

    /// <summary>What the game sends at a game over, interleaved: one upload, then own entry and top of the three boards.</summary>
    internal static async Task<int> MeasureMixAsync(List<(HttpClient Http, string Ticket)> clients, Call upload, Call own, Call top, Action? measuring = null)
    {
        Call[] calls = [upload, own, top];
        Call Next(int step) => MixStep(upload, own, top, step);
        await RunPhaseAsync(clients, calls, Next, Warmup);
        measuring?.Invoke();
        return Print(await RunPhaseAsync(clients, calls, Next, Measured));
    }

    /// <summary>Runs the load of one operation for <paramref name="duration"/> without measuring it.</summary>
    internal static Task LoadAsync(List<(HttpClient Http, string Ticket)> clients, string operation, Func<byte[]> body, TimeSpan duration)
    {
        var call = new Call(operation, operation, body);
        return RunPhaseAsync(clients, [call], _ => call, duration);
    }

    /// <summary>Runs the game-over mix for <paramref name="duration"/> without measuring it.</summary>
    internal static Task LoadMixAsync(List<(HttpClient Http, string Ticket)> clients, Func<byte[]> own, Func<byte[]> top, TimeSpan duration)
    {
        Call[] calls = [new("upload", ClientOperations.UpdatePlayerStatistics, ImprovingUpload),
            new("own", ClientOperations.GetLeaderboardAroundPlayer, own), new("top", ClientOperations.GetLeaderboard, top)];
        return RunPhaseAsync(clients, calls, step => MixStep(calls[0], calls[1], calls[2], step), duration);
    }

    /// <summary>The call of the mix at a client's <paramref name="step"/>: per 7 calls 1 upload, 3 own entries, 3 tops.</summary>
    private static Call MixStep(Call upload, Call own, Call top, int step) => (step % 7) switch
    {
        0 => upload,
        1 or 2 or 3 => own,
        _ => top,
    };

    private static int Print(List<(string Label, List<long> Latencies, int Errors, TimeSpan Elapsed)> results)
    {
        var total = 0;
        foreach (var (label, latencies, errors, elapsed) in results)
        {
            latencies.Sort();
            var count = latencies.Count;
            total += count;
            Report.Line("backend", $"{label}: {count / elapsed.TotalSeconds:N0} requests/s, " +
                $"p50 {Milliseconds(latencies[count / 2]):F2} ms, p99 {Milliseconds(latencies[(int)(count * 0.99)]):F2} ms, " +
                $"max {Milliseconds(latencies[^1]):F2} ms, {count:N0} requests, {errors} errors");
        }
        return total;
    }

    private static async Task<List<(string Label, List<long> Latencies, int Errors, TimeSpan Elapsed)>> RunPhaseAsync(
        List<(HttpClient Http, string Ticket)> clients, Call[] calls, Func<int, Call> next, TimeSpan duration)
    {
        var end = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        var perClient = await Task.WhenAll(clients.Select((client, index) => Task.Run(async () =>
        {
            var latencies = calls.ToDictionary(c => c, _ => new List<long>(100_000));
            var errors = calls.ToDictionary(c => c, _ => 0);
            // Clients start at different points of the sequence, so the mix is even at every moment.
            for (var step = index; Stopwatch.GetTimestamp() < end; step++)
            {
                var call = next(step);
                var content = call.Body();
                var before = Stopwatch.GetTimestamp();
                var ok = await PostAsync(client.Http, call.Operation, content, client.Ticket);
                latencies[call].Add(Stopwatch.GetTimestamp() - before);
                if (!ok)
                    errors[call]++;
            }
            return (latencies, errors);
        })));
        var elapsed = Stopwatch.GetElapsedTime(started);
        return [.. calls.Select(call => (call.Label,
            perClient.SelectMany(r => r.latencies[call]).ToList(), perClient.Sum(r => r.errors[call]), elapsed))];
    }

    internal sealed record Call(string Label, string Operation, Func<byte[]> Body);

    internal static async Task<bool> PostAsync(HttpClient http, string operation, byte[] body, string? ticket)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, ClientOperations.RoutePrefix + operation) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (ticket is not null)
            request.Headers.TryAddWithoutValidation(ClientOperations.AuthorizationHeader, ticket);
        // The answer is read to its end, but not kept: the clients share the machine with the servers.
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        await using (var answer = await response.Content.ReadAsStreamAsync())
            await answer.CopyToAsync(Stream.Null);
        return response.StatusCode == HttpStatusCode.OK;
    }

    internal static async Task<string> LoginAsync(HttpClient http, int index)
    {
        var body = Body(new LoginWithAndroidDeviceIDRequest { TitleId = "ORVANTA", AndroidDeviceId = $"bench-device-{index}", CreateAccount = true, Locale = "en-GB" });
        using var response = await http.PostAsync(ClientOperations.RoutePrefix + ClientOperations.LoginWithAndroidDeviceID,
            new ByteArrayContent(body) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } });
        var envelope = await JsonSerializer.DeserializeAsync<ApiResponse<LoginResult>>(await response.Content.ReadAsStreamAsync(), WireJson.Options);
        return envelope!.Data!.SessionTicket;
    }

    internal static UpdatePlayerStatisticsRequest GameUpload(int distance) => new()
    {
        Statistics =
        [
            new() { StatisticName = StatisticNames.Distance, Value = distance },
            new() { StatisticName = StatisticNames.DistanceWeekly, Value = distance },
            new() { StatisticName = StatisticNames.DistanceDaily, Value = distance },
            new() { StatisticName = StatisticNames.Gem, Value = distance / 10 },
            new() { StatisticName = StatisticNames.TotalGames, Value = 12 },
            new() { StatisticName = StatisticNames.GamesPerSession, Value = 3 },
            new() { StatisticName = StatisticNames.SessionDuration, Value = 600 },
            new() { StatisticName = StatisticNames.GameplayDuration, Value = 45 },
        ],
    };

    /// <summary>The game's upload with a distance that beats every earlier one, so it moves its player on all three distance boards.</summary>
    internal static byte[] ImprovingUpload() => Body(GameUpload(Interlocked.Increment(ref s_distance)));

    internal static byte[] Body<T>(T request) => JsonSerializer.SerializeToUtf8Bytes(request, WireJson.Options);

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Players with names, countries and distances (many of them tied) in one transaction.</summary>
    private static void Seed(string databasePath)
    {
        var now = DateTime.UtcNow;
        using var database = new SqliteDatabase(databasePath);
        database.EnsureCreated(now);
        using var connection = (SqliteConnection)database.Open();
        using var transaction = connection.BeginTransaction();
        using var player = connection.CreateCommand();
        player.Transaction = transaction;
        using (var keys = connection.CreateCommand())
        {
            keys.Transaction = transaction;
            keys.CommandText = "INSERT OR REPLACE INTO meta(key, value) VALUES ('display_name_key_version', 3)";
            keys.ExecuteNonQuery();
        }
        player.CommandText = "INSERT INTO players(id, playfab_id, display_name, display_name_key, country_code, created_at, last_login_at) " +
            "VALUES ($id, $playFabId, $name, $key, $country, $now, $now)";
        var id = player.Parameters.Add("$id", SqliteType.Integer);
        var playFabId = player.Parameters.Add("$playFabId", SqliteType.Text);
        var name = player.Parameters.Add("$name", SqliteType.Text);
        var key = player.Parameters.Add("$key", SqliteType.Text);
        var country = player.Parameters.Add("$country", SqliteType.Text);
        player.Parameters.AddWithValue("$now", new DateTimeOffset(now).ToUnixTimeMilliseconds());

        using var statistic = connection.CreateCommand();
        statistic.Transaction = transaction;
        statistic.CommandText = "INSERT INTO statistics(name, version, player_id, value, reached_seq) VALUES ($name, 0, $player, $value, $seq)";
        var statisticName = statistic.Parameters.Add("$name", SqliteType.Text);
        var statisticPlayer = statistic.Parameters.Add("$player", SqliteType.Integer);
        var value = statistic.Parameters.Add("$value", SqliteType.Integer);
        var seq = statistic.Parameters.Add("$seq", SqliteType.Integer);

        string[] countries = ["DE", "US", "GB", "FR", "BR", "JP", "SE", "IN"];
        string[] statistics = [StatisticNames.Distance, StatisticNames.DistanceWeekly, StatisticNames.DistanceDaily];
        var random = new Random(4711);
        long sequence = 0;
        for (var i = 1; i <= Players; i++)
        {
            id.Value = i;
            playFabId.Value = i.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);
            name.Value = "Pilot " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            key.Value = "pilot " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            country.Value = countries[i % countries.Length];
            player.ExecuteNonQuery();
            var best = random.Next(0, 50_000);
            foreach (var statisticKey in statistics)
            {
                statisticName.Value = statisticKey;
                statisticPlayer.Value = i;
                value.Value = statisticKey == StatisticNames.Distance ? best : random.Next(0, best + 1);
                seq.Value = ++sequence;
                statistic.ExecuteNonQuery();
            }
        }
        using (var counter = connection.CreateCommand())
        {
            counter.Transaction = transaction;
            counter.CommandText = "UPDATE meta SET value = $seq WHERE key = 'stat_seq'";
            counter.Parameters.AddWithValue("$seq", sequence);
            counter.ExecuteNonQuery();
        }
        transaction.Commit();
        using var analyze = connection.CreateCommand();
        analyze.CommandText = "ANALYZE";
        analyze.ExecuteNonQuery();
    }
}
