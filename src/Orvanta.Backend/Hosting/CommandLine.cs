/*
 * Turns the process arguments into one command and an exit code. RunAsync splits them with
 * TryParse, lets ServerSettings.Resolve combine them with the environment, and picks the command
 * by the words that are not options. Serving keeps the process alive until shutdown, while the
 * other commands open the database, do one piece of work and return. OptionsFrom is the shared
 * step from settings to BackendOptions, and OpenDatabase adds the schema check that the title-data
 * and push commands need before they touch a table. Results go to the output writer and problems
 * to the error writer, so the two can be redirected apart.
 */
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Admin;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Hosting;

/// <summary>
/// The executable's commands: without a command it serves; "migrate" brings the schema up to date,
/// "migrate-from-sqlite" moves a SQLite database into PostgreSQL, and "title-data" and "push" are
/// admin commands that work directly on the database.
/// </summary>
public static class CommandLine
{
    public const int Ok = 0;
    /// <summary>
    /// The command line was understood but the work could not be done; also returned when
    /// title-data get finds no value for its key.
    /// </summary>
    public const int Failed = 1;
    /// <summary>
    /// The command line itself has to change: an unknown command or option, a missing or malformed
    /// option value, or migrate-from-sqlite without a PostgreSQL database.
    /// </summary>
    public const int Usage = 2;

    /// <summary>
    /// Written out by hand: nothing ties it to the patterns in RunAsync or to ServerSettings.Names,
    /// so a new command or option has to be added here as well.
    /// </summary>
    private const string UsageText = """
        usage:
          Orvanta.Backend [--urls URLS] [--db PATH | --postgres CONNECTION [--redis HOST:PORT [--redis-prefix PREFIX]]]
                          [--admin-secret-file PATH] [--hosts NAMES] [--certificate PEM [--certificate-key PEM]]
                          [--max-statistic NAME=VALUE]... [--verified-only NAMES] [--settings FILE]
          Orvanta.Backend migrate [--db PATH | --postgres CONNECTION]
          Orvanta.Backend migrate-from-sqlite SQLITE-FILE --postgres CONNECTION
          Orvanta.Backend title-data set KEY FILE [--db PATH | --postgres CONNECTION]     (FILE "-" reads standard input)
          Orvanta.Backend title-data get KEY [--db PATH | --postgres CONNECTION]
          Orvanta.Backend push send PLAYFABID TITLE [BODY] [--db PATH | --postgres CONNECTION]
        The data lives in the SQLite file of --db, by default backend.db in the game's data folder
        ($XDG_DATA_HOME/orvanta, else ~/.local/share/orvanta), or in the PostgreSQL database of
        --postgres (an Npgsql connection string such as "Host=db;Database=orvanta;Username=orvanta;Password=...").
        With --redis the board ranks and throttling counters live in that Redis server, so several
        servers over one PostgreSQL database serve alike; without it a server over PostgreSQL must be
        the only one. Every option may also come from the environment (ORVANTA_POSTGRES for --postgres,
        ORVANTA_MAX_STATISTIC as NAME=VALUE;...) or from the JSON settings file of --settings or
        ORVANTA_SETTINGS ({"postgres": "...", "max-statistic": {"distance": 100000}}); the command line
        wins over the environment, which wins over the file. The admin secret of the served admin
        operations comes from ORVANTA_ADMIN_SECRET or from the file named by --admin-secret-file;
        without one they are off. URLS and NAMES are lists separated by ';'. Plain http serves
        loopback addresses only; https addresses need --certificate (a PEM certificate, with its key
        in the same file or in --certificate-key). Requests must name a host the server serves: the
        hosts of URLS, the loopback names and NAMES (give the public DNS names of a server bound to
        every address). --max-statistic sets the highest value taken for a statistic. --verified-only
        lists the distance boards (distance, distance_w, distance_daily) that take only values a
        verified run's replay backs, as "daily_challenge" always does. The commands
        work on the database directly, beside running servers.
        """;

    private const string OptionPrefix = "--";

    /// <summary>
    /// Parsing mistakes return before any setting is resolved or database opened. Exceptions of the
    /// types caught below become one line on the error writer and Failed; others leave this method.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!TryParse(args, out var positional, out var named, out var ceilings, out var problem))
            return Fail(errors, problem);

        try
        {
            var settings = ServerSettings.Resolve(named, ceilings, Environment.GetEnvironmentVariable);
            // The patterns match the exact number of words, case included. "title-data set KEY"
            // without a file therefore falls through to the unknown command, and so does a push
            // body of several words that the shell did not get in quotes.
            return positional switch
            {
                [] => await ServeAsync(settings, output, errors),
                ["migrate"] => Migrate(settings, output),
                ["migrate-from-sqlite", var file] => MigrateFromSqlite(settings, file, output, errors),
                ["title-data", "set", var key, var file] => await SetTitleDataAsync(settings, key, file, output),
                ["title-data", "get", var key] => GetTitleData(settings, key, output, errors),
                ["push", "send", var playFabId, var title] => await SendPushAsync(settings, playFabId, title, null, output),
                ["push", "send", var playFabId, var title, var body] => await SendPushAsync(settings, playFabId, title, body, output),
                _ => Fail(errors, "Unknown command."),
            };
        }
        catch (ApiException e)
        {
            await errors.WriteLineAsync(e.Message);
            return Failed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException
            or System.Data.Common.DbException or TimeoutException)
        {
            // Settings that contradict each other arrive here as ArgumentException, so they end
            // with Failed and no usage text, unlike the mistakes TryParse finds.
            await errors.WriteLineAsync(e.Message);
            return Failed;
        }
    }

    /// <summary>The options a server would run with, as the settings give them.</summary>
    internal static BackendOptions OptionsFrom(ServerSettings settings)
    {
        // Without a "urls" setting the executable listens on the fixed port 5080, where
        // BackendOptions alone would pick a free one. The Information level also lets the request
        // log through to standard output, since RequestLog stays null.
        var options = new BackendOptions
        {
            PostgresConnectionString = settings["postgres"],
            Redis = settings["redis"],
            RedisPrefix = settings["redis-prefix"] ?? RedisStore.DefaultPrefix,
            Urls = settings["urls"] ?? "http://127.0.0.1:5080",
            CertificatePath = settings["certificate"],
            CertificateKeyPath = settings["certificate-key"],
            MinimumLogLevel = LogLevel.Information,
        };
        // The default path is worked out only when neither database is named, so DatabasePath
        // stays empty with PostgreSQL. Naming both is refused rather than letting one win
        // silently.
        if (options.PostgresConnectionString is null)
            options.DatabasePath = settings["db"] ?? BackendOptions.DefaultDatabasePath(Environment.GetEnvironmentVariable);
        else if (settings["db"] is not null)
            throw new ArgumentException("Give either a SQLite file (--db) or a PostgreSQL database (--postgres), not both.");
        options.HostNames.AddRange(BackendOptions.SplitList(settings["hosts"] ?? ""));
        foreach (var (name, ceiling) in settings.Ceilings)
            options.StatisticCeilings[name] = ceiling;
        // A missing setting becomes an empty list and adds nothing; a name given twice is kept
        // once, because the target is a set.
        options.VerifiedOnly.UnionWith(BackendOptions.SplitList(settings["verified-only"] ?? ""));
        return options;
    }

    private static async Task<int> ServeAsync(ServerSettings settings, TextWriter output, TextWriter errors)
    {
        var options = OptionsFrom(settings);
        var secret = Environment.GetEnvironmentVariable(BackendOptions.AdminSecretVariable);
        // The file wins over the environment variable, even when it is blank. Trimming drops the
        // line break that editors leave at the end, which would otherwise count as part of the
        // secret.
        if (settings["admin-secret-file"] is { } secretFile)
            secret = (await File.ReadAllTextAsync(secretFile)).Trim();
        // Null is what means "off": BackendOptions.Validate rejects a non-null secret shorter than
        // 16 characters, an empty one included.
        options.AdminSecret = string.IsNullOrEmpty(secret) ? null : secret;
        await using var server = await BackendHost.StartAsync(options);
        var database = server.App.Services.GetRequiredService<Database>();
        // GetService gives null when no Redis store is registered, which is a normal setup; the
        // database above is required and its absence throws.
        var redis = server.App.Services.GetService<RedisStore>();
        // Printed only after the start, because BaseAddress is the address really bound: with port
        // 0 the number is not known earlier.
        await output.WriteLineAsync($"Orvanta backend serving {server.BaseAddress} with the {(database is SqliteDatabase ? "database " : "")}{database.Description}" +
            $"{(redis is null ? "" : ", ranks and counters in " + redis.Description)}; admin operations {(options.AdminSecret is null ? "off" : "on")}.");
        if (options.AdminSecret is null)
            await errors.WriteLineAsync($"Admin operations are off: set {BackendOptions.AdminSecretVariable} to turn them on.");
        // Holds the method open until the host is told to stop; returning earlier would dispose
        // the server at once.
        await server.App.WaitForShutdownAsync();
        return Ok;
    }

    private static int Migrate(ServerSettings settings, TextWriter output)
    {
        // Opened through BackendHost and not through OpenDatabase below, which runs EnsureCreated
        // itself and drops the version pair this command reports.
        using var database = BackendHost.OpenDatabase(OptionsFrom(settings));
        var (from, to) = database.EnsureCreated(SystemClock.Instance.UtcNow);
        // Equal versions mean nothing was changed. Going from 0 to 3, for example, prints "now
        // version 3 (was none)", as 0 stands for a database without a schema.
        output.WriteLine(from == to
            ? $"The schema of {database.Description} is up to date (version {to})."
            : $"The schema of {database.Description} is now version {to} (was {(from == 0 ? "none" : from)}).");
        return Ok;
    }

    /// <summary>
    /// Reads the "postgres" setting directly instead of going through OptionsFrom, so a "db"
    /// setting is ignored here and does not clash with it. The source is the file named on the
    /// command line.
    /// </summary>
    private static int MigrateFromSqlite(ServerSettings settings, string file, TextWriter output, TextWriter errors)
    {
        if (settings["postgres"] is not { } connectionString)
        {
            errors.WriteLine("migrate-from-sqlite moves the data into the PostgreSQL database of --postgres; give one.");
            return Usage;
        }
        // Checked before either database is opened, so a mistyped path ends here; the full path in
        // the message shows which folder a relative one was resolved against.
        if (!File.Exists(file))
        {
            errors.WriteLine($"There is no SQLite database at {Path.GetFullPath(file)}.");
            return Failed;
        }
        using var source = new SqliteDatabase(file);
        using var target = new PostgresDatabase(connectionString, serializesWrites: true);
        SqliteToPostgres.Move(source, target, SystemClock.Instance.UtcNow, output);
        return Ok;
    }

    private static async Task<int> SetTitleDataAsync(ServerSettings settings, string key, string file, TextWriter output)
    {
        // Read before the database is opened, so an unreadable file leaves the database untouched.
        // The text is stored as read, including a line break at its end.
        var value = file == "-" ? await Console.In.ReadToEndAsync() : await File.ReadAllTextAsync(file);
        using var database = OpenDatabase(settings);
        await new AdminActions(database, SystemClock.Instance).SetTitleDataAsync(key, value);
        await output.WriteLineAsync($"Title data \"{key}\" set ({value.Length} characters).");
        return Ok;
    }

    /// <summary>
    /// Although it only reads a value, it goes through OpenDatabase and so may create the database
    /// or bring its schema up to date. A missing key is reported as an error, which keeps it apart
    /// from a value that is empty.
    /// </summary>
    private static int GetTitleData(ServerSettings settings, string key, TextWriter output, TextWriter errors)
    {
        using var database = OpenDatabase(settings);
        if (!new AdminActions(database, SystemClock.Instance).GetTitleData([key]).TryGetValue(key, out var value))
        {
            errors.WriteLine($"Title data \"{key}\" is not set.");
            return Failed;
        }
        output.WriteLine(value);
        return Ok;
    }

    /// <summary>
    /// The body is null when the command line gave none, and an empty string when it gave "".
    /// </summary>
    private static async Task<int> SendPushAsync(ServerSettings settings, string playFabId, string title, string? body, TextWriter output)
    {
        using var database = OpenDatabase(settings);
        var id = await new AdminActions(database, SystemClock.Instance).SendPushAsync(playFabId, title, body);
        await output.WriteLineAsync($"Push message {id} queued for {playFabId}.");
        return Ok;
    }

    /// <summary>
    /// Hands over an open database with a current schema; the caller owns it and must dispose it.
    /// </summary>
    private static Database OpenDatabase(ServerSettings settings)
    {
        var database = BackendHost.OpenDatabase(OptionsFrom(settings));
        try
        {
            database.EnsureCreated(SystemClock.Instance.UtcNow);
            return database;
        }
        catch
        {
            // The caller never receives the database when the schema step fails, so it has to be
            // released here before the exception goes on.
            database.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Options and command words may be mixed in any order: "--db a.db title-data get motd" gives
    /// named["db"] = "a.db" and the three words title-data, get, motd. When it returns false,
    /// problem says why and the collections hold only what was read up to that point.
    /// </summary>
    internal static bool TryParse(string[] args, out List<string> positional, out Dictionary<string, string> named,
        out Dictionary<string, int> ceilings, out string problem)
    {
        positional = [];
        named = new Dictionary<string, string>(StringComparer.Ordinal);
        ceilings = new Dictionary<string, int>(StringComparer.Ordinal);
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // A single "-" does not start with the prefix and stays a command word, which is how
            // title-data set is told to read standard input.
            if (!arg.StartsWith(OptionPrefix, StringComparison.Ordinal))
            {
                positional.Add(arg);
                continue;
            }
            var name = arg[OptionPrefix.Length..];
            // The whole rest of the argument must equal a known name, so "--urls=VALUE" is refused
            // as unknown; the value has to be the next argument.
            if (Array.IndexOf(ServerSettings.Names, name) < 0 && name is not ServerSettings.MaxStatistic and not ServerSettings.SettingsFile)
            {
                problem = $"Unknown option {arg}.";
                return false;
            }
            if (i + 1 >= args.Length)
            {
                problem = $"{arg} needs a value.";
                return false;
            }
            // Takes the next argument whatever it looks like and steps past it: in "--db --urls",
            // "--urls" becomes the path.
            var value = args[++i];
            if (name != ServerSettings.MaxStatistic)
            {
                // A repeated option keeps its last value.
                named[name] = value;
                continue;
            }
            // The pattern fails on a null result, which is how ParseCeiling reports text it cannot
            // use. "distance=100000" sets ceilings["distance"] to 100000; repeating the option
            // adds further statistics, and the last value wins for the same one.
            if (ServerSettings.ParseCeiling(value) is not var (statistic, ceiling))
            {
                problem = $"--{ServerSettings.MaxStatistic} takes NAME=VALUE with a whole number of 0 or more, not \"{value}\".";
                return false;
            }
            ceilings[statistic] = ceiling;
        }
        return true;
    }

    /// <summary>
    /// Puts the specific problem above the long usage text, and returns the exit code so that
    /// callers can end with it in one expression.
    /// </summary>
    private static int Fail(TextWriter errors, string problem)
    {
        errors.WriteLine(problem);
        errors.WriteLine(UsageText);
        return Usage;
    }
}
