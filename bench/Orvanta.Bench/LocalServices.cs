/*
 * Starts a throwaway PostgreSQL cluster and Redis server for a bench and takes both down again.
 * TryStart looks for the installed programs, makes the temporary folder and calls Start, which
 * picks ports and passwords, runs initdb, pg_ctl and redis-server in that order and fills in the
 * two connection strings. The data, logs and pid files lie in that folder, so Dispose stops the
 * servers first and deletes it last. External commands go through Run, which waits for each with a
 * time limit.
 */
using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;

namespace Orvanta.Bench;

/// <summary>
/// A PostgreSQL cluster and a Redis server of the bench's own, in a temporary folder on free
/// loopback ports with random passwords, started from the operating system's packages and stopped
/// (by their own process ids) when disposed. As root, PostgreSQL runs as the postgres user.
/// </summary>
internal sealed class LocalServices : IDisposable
{
    /// <summary>
    /// Bounds the wait for Redis's pid file and for its exit. Run allows twice this, 120 s, so
    /// pg_ctl's own limit of 60 s runs out first and its error can be reported.
    /// </summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    private readonly string _folder;
    private readonly string _postgresBin;
    private bool _postgresStarted;

    private LocalServices(string folder, string postgresBin)
    {
        _folder = folder;
        _postgresBin = postgresBin;
    }

    public string PostgresConnectionString { get; private set; } = "";

    public string Redis { get; private set; } = "";

    /// <summary>Null with the reason in <paramref name="missing"/> when PostgreSQL or Redis is not installed.</summary>
    /// <param name="postgresCpus">A taskset list of processors PostgreSQL is kept on, or null for all of them.</param>
    /// <param name="redisCpus">The same for Redis.</param>
    /// <param name="missing">Why they could not be started.</param>
    public static LocalServices? TryStart(string? postgresCpus, string? redisCpus, out string missing)
    {
        // Only version folders whose bin holds initdb count, and the last in ordinal order wins:
        // 16 is taken over 15.
        var postgresBin = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderBy(d => d, StringComparer.Ordinal).LastOrDefault()
            : null;
        var redisServer = Environment.GetEnvironmentVariable("PATH")?.Split(':').Select(d => Path.Combine(d, "redis-server")).FirstOrDefault(File.Exists);
        if (postgresBin is null || redisServer is null)
        {
            missing = "PostgreSQL (initdb under /usr/lib/postgresql) and redis-server are needed; apt-get install postgresql redis-server";
            return null;
        }
        missing = "";
        var folder = Directory.CreateTempSubdirectory("orvanta-bench-services-").FullName;
        var services = new LocalServices(folder, postgresBin);
        try
        {
            services.Start(redisServer, Pinned(postgresCpus), Pinned(redisCpus));
            return services;
        }
        catch
        {
            // Start may fail with one server already running, so Dispose stops what runs and
            // removes the folder before the exception goes on to the caller.
            services.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        StopRedis();
        // Fast mode ends open sessions instead of waiting for clients to leave, and -w waits for
        // the shutdown, so the data files are out of use when the folder is deleted. A non-zero
        // exit code is ignored so that the deletion still follows.
        if (_postgresStarted)
            Run(AsPostgres(Path.Combine(_postgresBin, "pg_ctl"), "-D", Path.Combine(_folder, "pg"), "-m", "fast", "-w", "-t", "60", "stop"), check: false);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// A prefix to put before a server's command: "0-3" gives taskset -c 0-3, and null gives
    /// nothing, which leaves the server unpinned.
    /// </summary>
    private static string[] Pinned(string? cpus) => cpus is null ? [] : ["taskset", "-c", cpus];

    private void Start(string redisServer, string[] postgresPinned, string[] redisPinned)
    {
        var postgresPort = FreePort();
        var redisPort = FreePort();
        // Sixteen random bytes become 32 hex digits, which need no quoting in a connection string
        // or an argument.
        var postgresPassword = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var redisPassword = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var passwordFile = Path.Combine(_folder, "pg-password");
        File.WriteAllText(passwordFile, postgresPassword);
        // PostgreSQL refuses to run as root. The postgres user must own the folder to create the
        // data directory in it, and the password file to read it.
        if (Environment.UserName == "root")
            Run(["chown", "postgres", _folder, passwordFile]);

        var data = Path.Combine(_folder, "pg");
        Run(AsPostgres(Path.Combine(_postgresBin, "initdb"), "-D", data, "-U", "postgres", "--auth=scram-sha-256", "--pwfile=" + passwordFile, "-E", "UTF8"));
        // Set after initdb but before the start, so a start that fails or times out is still
        // followed by a stop in Dispose.
        _postgresStarted = true;
        // Room for three servers' pools; the data of a million players fits the shared buffers.
        Run(AsPostgres([.. postgresPinned, Path.Combine(_postgresBin, "pg_ctl"), "-D", data, "-l", Path.Combine(_folder, "pg.log"), "-w", "-t", "60", "-o",
            $"-p {postgresPort} -k {_folder} -c listen_addresses=127.0.0.1 -c max_connections=400 -c shared_buffers=1GB", "start"]));
        PostgresConnectionString = $"Host=127.0.0.1;Port={postgresPort};Username=postgres;Password={postgresPassword};Database=postgres";

        // With --daemonize the launched process exits once the server is in the background, so Run
        // can wait for it. The server is then found through its pid file, which the loop below
        // waits for.
        Run([.. redisPinned, redisServer, "--port", redisPort.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
            "--requirepass", redisPassword, "--daemonize", "yes", "--save", "", "--appendonly", "no", "--dir", _folder,
            "--pidfile", Path.Combine(_folder, "redis.pid"), "--logfile", Path.Combine(_folder, "redis.log")]);
        var waited = Stopwatch.StartNew();
        while (RedisPid() is null)
        {
            if (waited.Elapsed > StartLimit)
                throw new InvalidOperationException($"redis-server wrote no pid file within {StartLimit.TotalSeconds:F0} s; see {_folder}/redis.log.");
            Thread.Sleep(100);
        }
        Redis = $"127.0.0.1:{redisPort},password={redisPassword}";
    }

    private void StopRedis()
    {
        if (RedisPid() is not { } pid)
            return;
        try
        {
            using var redis = Process.GetProcessById(pid);
            // The pid comes from a file and the system may have given it to another process since,
            // so the name is checked before the kill.
            if (redis.ProcessName.StartsWith("redis", StringComparison.Ordinal))
            {
                Run(["kill", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)], check: false);
                // The kill only asks Redis to end; waiting here keeps the folder from being
                // deleted under a server still shutting down.
                redis.WaitForExit(StartLimit);
            }
        }
        catch (ArgumentException)
        {
            // Gone already.
        }
    }

    /// <summary>The PostgreSQL server's main process, whose children are its backends; null before it runs.</summary>
    public int? PostmasterPid()
    {
        var file = Path.Combine(_folder, "pg", "postmaster.pid");
        // The first line of postmaster.pid is the process id. A file whose first line is not a
        // number yet gives null, like a missing one.
        return File.Exists(file) && int.TryParse(File.ReadLines(file).FirstOrDefault(), System.Globalization.CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    /// <summary>
    /// Null while the file is missing or does not hold a whole number yet, so Start can poll it and
    /// StopRedis can take null as nothing to stop.
    /// </summary>
    public int? RedisPid()
    {
        var file = Path.Combine(_folder, "redis.pid");
        return File.Exists(file) && int.TryParse(File.ReadAllText(file).Trim(), System.Globalization.CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    /// <summary>
    /// As root, "initdb -D x" becomes "runuser -u postgres -- initdb -D x"; the -- keeps runuser
    /// from reading the command's options as its own.
    /// </summary>
    private static string[] AsPostgres(params string[] command) =>
        Environment.UserName == "root" ? ["runuser", "-u", "postgres", "--", .. command] : command;

    private static void Run(string[] command, bool check = true)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in command.Skip(1))
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{command[0]} did not start.");
        // Both pipes are read while the process runs, because a child that fills an unread pipe
        // blocks and would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(StartLimit * 2))
        {
            process.Kill();
            throw new InvalidOperationException($"{Path.GetFileName(command[0])} did not finish within {StartLimit.TotalSeconds * 2:F0} s.");
        }
        // Six words are enough to name the command and stop short of the Redis password, which is
        // the seventh word when no taskset prefix comes first and a later one when it does.
        if (check && process.ExitCode != 0)
            throw new InvalidOperationException($"{string.Join(' ', command.Take(6))} ... failed ({process.ExitCode}): {errors.Result}{output.Result}");
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick a free port. The probe closes on return, which lets the
        // server bind that port.
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
