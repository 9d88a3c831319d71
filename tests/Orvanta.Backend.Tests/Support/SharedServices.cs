/*
 * Finds or starts the PostgreSQL and Redis servers once per test process and hands out their
 * addresses. The first read of Postgres, Redis or Problem runs Start through one Lazy, which takes
 * addresses from the environment or launches whichever server is not named there. Start yields
 * either both addresses and an empty problem, or two nulls and the reason, and SkipReason turns
 * that into a skip or, in CI, a failure. Each launched server adds its own stop action to a shared
 * list that runs at process exit. CreateDatabase and DropDatabase need a non-null Postgres, so
 * callers ask SkipReason first.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;

namespace Orvanta.Backend.Tests.Support;

/// <summary>
/// The PostgreSQL and Redis servers the tests of the shared stores run against: those named by
/// ORVANTA_TEST_POSTGRES (an Npgsql connection string of a user who may create databases) and
/// ORVANTA_TEST_REDIS (HOST:PORT[,password=...]), as CI passes them; else a PostgreSQL cluster and
/// a Redis server of this test run, started on loopback from the installed packages and stopped
/// when the run ends.
/// </summary>
public static class SharedServices
{
    public const string PostgresVariable = "ORVANTA_TEST_POSTGRES";
    public const string RedisVariable = "ORVANTA_TEST_REDIS";

    /// <summary>
    /// Lazy runs Start once even when test classes ask in parallel; later readers get the same
    /// result, including a failed one, so nothing is retried within a run.
    /// </summary>
    private static readonly Lazy<(string? Postgres, string? Redis, string Problem)> Started = new(Start);

    /// <summary>The admin connection string of PostgreSQL, or null when there is none (see <see cref="Problem"/>).</summary>
    public static string? Postgres => Started.Value.Postgres;

    /// <summary>
    /// Null exactly when Postgres is null, since Start returns both addresses or neither.
    /// </summary>
    public static string? Redis => Started.Value.Redis;

    /// <summary>Why the services are not there; empty when they are.</summary>
    public static string Problem => Started.Value.Problem;

    /// <summary>
    /// Only the word "true" counts, in any letter case; an unset variable or "1" means not in CI.
    /// </summary>
    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Throws when the services are missing in CI; elsewhere tells whether to skip, and why.</summary>
    public static string? SkipReason()
    {
        if (Postgres is not null && Redis is not null)
            return null;
        // A skip in CI would let the store's tests pass unseen, so there the absence is an error.
        if (InCi)
            throw new InvalidOperationException("PostgreSQL and Redis must run in CI: " + Problem);
        return "PostgreSQL and Redis cannot be started here: " + Problem;
    }

    /// <summary>A new, empty database; returns its connection string.</summary>
    public static string CreateDatabase(string name)
    {
        using (var admin = new NpgsqlConnection(Postgres))
        {
            admin.Open();
            using var command = admin.CreateCommand();
            // A database name cannot be an SQL parameter, so it is quoted into the text; it must
            // hold no double quote, as with the prefix and hex digits TestBackend passes.
            command.CommandText = $"CREATE DATABASE \"{name}\"";
            command.ExecuteNonQuery();
        }
        // Keeps host, user and password of the admin string and swaps only the database.
        return new NpgsqlConnectionStringBuilder(Postgres) { Database = name }.ConnectionString;
    }

    public static void DropDatabase(string name)
    {
        // Pooled connections of the disposed backend would still hold sessions on the database.
        // Clearing the pools closes the idle ones, and FORCE below ends any session left, without
        // which the drop would be refused.
        NpgsqlConnection.ClearAllPools();
        using var admin = new NpgsqlConnection(Postgres);
        admin.Open();
        using var command = admin.CreateCommand();
        command.CommandText = $"DROP DATABASE IF EXISTS \"{name}\" WITH (FORCE)";
        command.ExecuteNonQuery();
    }

    private static (string?, string?, string) Start()
    {
        var postgres = Environment.GetEnvironmentVariable(PostgresVariable);
        var redis = Environment.GetEnvironmentVariable(RedisVariable);
        // With just one variable set, the code goes on and starts only the other server.
        if (!string.IsNullOrEmpty(postgres) && !string.IsNullOrEmpty(redis))
            return (postgres, redis, "");
        // The process id keeps test processes that run at the same time out of each other's
        // folder.
        var folder = Path.Combine(Path.GetTempPath(), "orvanta-test-services-" + Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(folder);
            // The exit handler is registered before anything starts and reads this list only at
            // exit, so a Redis that came up is still stopped when PostgreSQL then fails.
            var stops = new List<Action>();
            // Stopped when the test run ends: Redis first (a signal), then PostgreSQL, then their folder.
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                foreach (var stop in stops)
                {
                    // Each stop has its own try, so one failure does not keep the later ones from
                    // running.
                    try
                    {
                        stop();
                    }
                    catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
                    {
                        Console.Error.WriteLine("A test service did not stop cleanly: " + e.Message);
                    }
                }
            };
            redis = string.IsNullOrEmpty(redis) ? StartRedis(folder, stops) : redis;
            postgres = string.IsNullOrEmpty(postgres) ? StartPostgres(folder, stops) : postgres;
            // Added last because the servers use the folder until they are stopped.
            stops.Add(() => Directory.Delete(folder, recursive: true));
            return (postgres, redis, "");
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
        {
            // One failed start gives up both services, even if the other was named in the
            // environment or is already running.
            return (null, null, e.Message);
        }
    }

    private static string StartPostgres(string folder, List<Action> stops)
    {
        // Among the version folders that contain initdb, the last path in ordinal order wins, for
        // example 16 over 15.
        var bin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).Where(d => File.Exists(Path.Combine(d, "initdb")))
                .OrderByDescending(d => d, StringComparer.Ordinal).FirstOrDefault()
            : null;
        if (bin is null)
            throw new InvalidOperationException($"no PostgreSQL server is installed (no initdb under /usr/lib/postgresql) and {PostgresVariable} is not set.");
        var data = Path.Combine(folder, "pg");
        // 16 random bytes become 32 hex digits, which need no quoting in the connection string
        // below.
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var passwordFile = Path.Combine(folder, "pg-password");
        File.WriteAllText(passwordFile, password);
        // PostgreSQL will not run as root; root hands its files to the postgres user.
        var asRoot = Environment.UserName == "root";
        if (asRoot)
        {
            // initdb, the log and the socket all write into the folder as postgres, and that user
            // must also read the password file.
            Run("chown", ["postgres", folder, passwordFile]);
        }
        var port = FreePort();
        RunAs(asRoot, Path.Combine(bin, "initdb"), ["-D", data, "-U", "postgres", "--auth=scram-sha-256", "--pwfile=" + passwordFile, "-E", "UTF8"]);
        // -w returns only once the server accepts connections, so the string returned is usable at
        // once. -l sends the server's output to a file; otherwise it would hold the pipes that Run
        // reads to their end.
        RunAs(asRoot, Path.Combine(bin, "pg_ctl"), ["-D", data, "-l", Path.Combine(folder, "pg.log"), "-w", "-o",
            $"-p {port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=400", "start"]);
        // "immediate" skips the orderly shutdown, since the data is deleted right after.
        stops.Add(() => RunAs(asRoot, Path.Combine(bin, "pg_ctl"), ["-D", data, "-m", "immediate", "stop"]));
        return $"Host=127.0.0.1;Port={port};Username=postgres;Password={password};Database=postgres";
    }

    private static string StartRedis(string folder, List<Action> stops)
    {
        var port = FreePort();
        var pidFile = Path.Combine(folder, "redis.pid");
        // With --daemonize the launched command exits while the server runs on in the background,
        // so Run can return. The empty --save and "--appendonly no" turn persistence off.
        Run("redis-server", ["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--daemonize", "yes",
            "--save", "", "--appendonly", "no", "--dir", folder, "--pidfile", pidFile, "--logfile", Path.Combine(folder, "redis.log")]);
        // The daemon writes its pid file a little after the command exits; 100 waits of 50 ms
        // allow it about five seconds.
        for (var i = 0; i < 100 && !File.Exists(pidFile); i++)
            Thread.Sleep(50);
        if (!File.Exists(pidFile))
            throw new InvalidOperationException("redis-server did not start.");
        var pid = int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        stops.Add(() =>
        {
            try
            {
                using var process = Process.GetProcessById(pid);
                process.Kill();
            }
            catch (ArgumentException)
            {
                // Gone already.
            }
        });
        return "127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port; the listener closes on return so that the
        // server can bind it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static void RunAs(bool asRoot, string program, string[] arguments)
    {
        // runuser switches from root to postgres; everything after "--" belongs to the program,
        // not to runuser.
        if (asRoot)
            Run("runuser", ["-u", "postgres", "--", program, .. arguments]);
        else
            Run(program, arguments);
    }

    private static void Run(string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (errors)
                    errors.AppendLine(e.Data);
            }
        };
        // Standard output is read and dropped, because a child that fills an unread pipe would
        // block.
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{program} did not finish within a minute.");
        }
        // The timed wait can return before the last error lines are delivered; this one also waits
        // for the end of both streams, so the message below is complete.
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            lock (errors)
                throw new InvalidOperationException($"{program} failed (exit {process.ExitCode}): {errors.ToString().Trim()}");
        }
    }
}
