using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Admin;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Hosting;

/// <summary>
/// The executable's commands: without a command it serves; "title-data" and "push" are admin
/// commands that work directly on the database given with --db.
/// </summary>
public static class CommandLine
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int Usage = 2;

    private const string UsageText = """
        usage:
          Orvanta.Backend [--urls URLS] [--db PATH] [--admin-secret-file PATH] [--hosts NAMES]
                          [--certificate PEM [--certificate-key PEM]] [--max-statistic NAME=VALUE]...
          Orvanta.Backend title-data set KEY FILE [--db PATH]     (FILE "-" reads standard input)
          Orvanta.Backend title-data get KEY [--db PATH]
          Orvanta.Backend push send PLAYFABID TITLE [BODY] [--db PATH]
        Without --db the database is backend.db in the game's data folder ($XDG_DATA_HOME/orvanta,
        else ~/.local/share/orvanta). The admin secret of the served admin operations comes from the
        environment variable ORVANTA_ADMIN_SECRET or from the file named by --admin-secret-file;
        without one they are off. URLS and NAMES are lists separated by ';'. Plain http serves
        loopback addresses only; https addresses need --certificate (a PEM certificate, with its key
        in the same file or in --certificate-key). Requests must name a host the server serves: the
        hosts of URLS, the loopback names and NAMES (give the public DNS names of a server bound to
        every address). --max-statistic sets the highest value taken for a statistic. The commands
        work on the database file directly.
        """;

    private const string MaxStatisticOption = "--max-statistic";

    private static readonly string[] KnownOptions =
        ["--db", "--urls", "--admin-secret-file", "--hosts", "--certificate", "--certificate-key", MaxStatisticOption];

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!TryParse(args, out var positional, out var named, out var ceilings, out var problem))
            return Fail(errors, problem);
        if (!named.TryGetValue("--db", out var databasePath))
            databasePath = BackendOptions.DefaultDatabasePath(Environment.GetEnvironmentVariable);

        try
        {
            return positional switch
            {
                [] => await ServeAsync(databasePath, named, ceilings, output, errors),
                ["title-data", "set", var key, var file] => await SetTitleDataAsync(databasePath, key, file, output),
                ["title-data", "get", var key] => GetTitleData(databasePath, key, output, errors),
                ["push", "send", var playFabId, var title] => await SendPushAsync(databasePath, playFabId, title, null, output),
                ["push", "send", var playFabId, var title, var body] => await SendPushAsync(databasePath, playFabId, title, body, output),
                _ => Fail(errors, "Unknown command."),
            };
        }
        catch (ApiException e)
        {
            await errors.WriteLineAsync(e.Message);
            return Failed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            await errors.WriteLineAsync(e.Message);
            return Failed;
        }
    }

    private static async Task<int> ServeAsync(string databasePath, Dictionary<string, string> named, Dictionary<string, int> ceilings,
        TextWriter output, TextWriter errors)
    {
        var secret = Environment.GetEnvironmentVariable(BackendOptions.AdminSecretVariable);
        if (named.TryGetValue("--admin-secret-file", out var secretFile))
            secret = (await File.ReadAllTextAsync(secretFile)).Trim();
        var options = new BackendOptions
        {
            DatabasePath = databasePath,
            Urls = named.GetValueOrDefault("--urls", "http://127.0.0.1:5080"),
            AdminSecret = string.IsNullOrEmpty(secret) ? null : secret,
            CertificatePath = named.GetValueOrDefault("--certificate"),
            CertificateKeyPath = named.GetValueOrDefault("--certificate-key"),
            MinimumLogLevel = LogLevel.Information,
        };
        options.HostNames.AddRange(BackendOptions.SplitList(named.GetValueOrDefault("--hosts", "")));
        foreach (var (name, ceiling) in ceilings)
            options.StatisticCeilings[name] = ceiling;
        await using var server = await BackendHost.StartAsync(options);
        await output.WriteLineAsync($"Orvanta backend serving {server.BaseAddress} with database {Path.GetFullPath(databasePath)}; admin operations {(options.AdminSecret is null ? "off" : "on")}.");
        if (options.AdminSecret is null)
            await errors.WriteLineAsync($"Admin operations are off: set {BackendOptions.AdminSecretVariable} to turn them on.");
        await server.App.WaitForShutdownAsync();
        return Ok;
    }

    private static async Task<int> SetTitleDataAsync(string databasePath, string key, string file, TextWriter output)
    {
        var value = file == "-" ? await Console.In.ReadToEndAsync() : await File.ReadAllTextAsync(file);
        using var database = OpenDatabase(databasePath);
        await new AdminActions(database, SystemClock.Instance).SetTitleDataAsync(key, value);
        await output.WriteLineAsync($"Title data \"{key}\" set ({value.Length} characters).");
        return Ok;
    }

    private static int GetTitleData(string databasePath, string key, TextWriter output, TextWriter errors)
    {
        using var database = OpenDatabase(databasePath);
        if (!new AdminActions(database, SystemClock.Instance).GetTitleData([key]).TryGetValue(key, out var value))
        {
            errors.WriteLine($"Title data \"{key}\" is not set.");
            return Failed;
        }
        output.WriteLine(value);
        return Ok;
    }

    private static async Task<int> SendPushAsync(string databasePath, string playFabId, string title, string? body, TextWriter output)
    {
        using var database = OpenDatabase(databasePath);
        var id = await new AdminActions(database, SystemClock.Instance).SendPushAsync(playFabId, title, body);
        await output.WriteLineAsync($"Push message {id} queued for {playFabId}.");
        return Ok;
    }

    private static Database OpenDatabase(string path)
    {
        var database = new Database(path);
        database.EnsureCreated(SystemClock.Instance.UtcNow);
        return database;
    }

    private static bool TryParse(string[] args, out List<string> positional, out Dictionary<string, string> named,
        out Dictionary<string, int> ceilings, out string problem)
    {
        positional = [];
        named = new Dictionary<string, string>(StringComparer.Ordinal);
        ceilings = new Dictionary<string, int>(StringComparer.Ordinal);
        problem = "";
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                positional.Add(arg);
                continue;
            }
            if (!KnownOptions.Contains(arg))
            {
                problem = $"Unknown option {arg}.";
                return false;
            }
            if (i + 1 >= args.Length)
            {
                problem = $"{arg} needs a value.";
                return false;
            }
            var value = args[++i];
            if (arg != MaxStatisticOption)
            {
                named[arg] = value;
                continue;
            }
            var equals = value.IndexOf('=', StringComparison.Ordinal);
            if (equals <= 0 || !int.TryParse(value.AsSpan(equals + 1), System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var ceiling))
            {
                problem = $"{MaxStatisticOption} takes NAME=VALUE with a whole number of 0 or more, not \"{value}\".";
                return false;
            }
            ceilings[value[..equals]] = ceiling;
        }
        return true;
    }

    private static int Fail(TextWriter errors, string problem)
    {
        errors.WriteLine(problem);
        errors.WriteLine(UsageText);
        return Usage;
    }
}
