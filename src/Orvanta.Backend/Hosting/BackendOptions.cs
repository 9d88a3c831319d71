using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Hosting;

/// <summary>Everything that decides how one backend instance runs.</summary>
public sealed class BackendOptions
{
    /// <summary>Environment variable that holds the admin secret.</summary>
    public const string AdminSecretVariable = "ORVANTA_ADMIN_SECRET";

    public const int MinAdminSecretLength = 16;

    /// <summary>Addresses to listen on, separated by ';'. Port 0 picks a free port. https needs <see cref="CertificatePath"/>.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>Host names requests may name besides those of <see cref="Urls"/> and the loopback names (a public server's DNS names).</summary>
    public List<string> HostNames { get; } = [];

    /// <summary>PEM certificate (chain) served on https addresses.</summary>
    public string? CertificatePath { get; set; }

    /// <summary>PEM private key of <see cref="CertificatePath"/>; absent when the certificate file holds the key too.</summary>
    public string? CertificateKeyPath { get; set; }

    /// <summary>The SQLite database file; created with its schema when missing. Not used with <see cref="PostgresConnectionString"/>.</summary>
    public string DatabasePath { get; set; } = "";

    /// <summary>An Npgsql connection string; when set, the data lives in that PostgreSQL database instead of the SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>
    /// "HOST:PORT" (with options such as ",password=..." after it) of the Redis server that holds the
    /// board ranks and the throttling counters all servers share; needs <see cref="PostgresConnectionString"/>.
    /// </summary>
    public string? Redis { get; set; }

    /// <summary>What every Redis key of this deployment starts with.</summary>
    public string RedisPrefix { get; set; } = Data.RedisStore.DefaultPrefix;

    public IClock Clock { get; set; } = SystemClock.Instance;

    /// <summary>Shared secret of the admin operations; null turns them off.</summary>
    public string? AdminSecret { get; set; }

    /// <summary>PBKDF2-HMAC-SHA256 iterations for new password hashes.</summary>
    public int PasswordIterations { get; set; } = 600_000;

    /// <summary>Password hashes computed at once.</summary>
    public int HashingSlots { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Password hashes that may wait for a slot; one more is refused at once with 429.</summary>
    public int HashingQueueLimit { get; set; } = 4 * Math.Max(1, Environment.ProcessorCount / 2);

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);

    /// <summary>How long a ticket found in the database is believed without asking it again (so revoking or expiring it there takes effect).</summary>
    public TimeSpan SessionRecheckInterval { get; set; } = TimeSpan.FromSeconds(5);

    public long MaxRequestBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Failed password logins of one account and address pair before the wait between tries starts doubling from 1 s.</summary>
    public int LoginFailuresBeforeBackoff { get; set; } = 3;

    /// <summary>The longest wait between two tries of one account and address pair.</summary>
    public TimeSpan LoginBackoffCap { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Failed logins of one account (from addresses it has not logged in from) tolerated within <see cref="AccountFailureWindow"/>.</summary>
    public int LoginFailuresPerAccount { get; set; } = 100;

    public TimeSpan AccountFailureWindow { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Failed password logins from one address (to accounts it has not logged in to) tolerated within <see cref="AddressFailureWindow"/>.</summary>
    public int LoginFailuresPerAddress { get; set; } = 30;

    public TimeSpan AddressFailureWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>How long a successful login makes its address trusted for the account.</summary>
    public TimeSpan TrustedAddressLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>Accounts one address may create within <see cref="NewAccountWindow"/>.</summary>
    public int NewAccountsPerAddress { get; set; } = 300;

    public TimeSpan NewAccountWindow { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Registration attempts (user name, e-mail and password) of one player within <see cref="RegistrationWindow"/>.</summary>
    public int RegistrationsPerPlayer { get; set; } = 5;

    /// <summary>Registration attempts from one address within <see cref="RegistrationWindow"/>.</summary>
    public int RegistrationsPerAddress { get; set; } = 30;

    public TimeSpan RegistrationWindow { get; set; } = TimeSpan.FromHours(1);

    /// <summary>Highest value the server takes per statistic name; statistics not named here go up to 2,147,483,647.</summary>
    public Dictionary<string, int> StatisticCeilings { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Statistics whose values count only when a verified run of the player backs them (the
    /// distance boards); "daily_challenge" always does.
    /// </summary>
    public HashSet<string> VerifiedOnly { get; } = new(StringComparer.Ordinal);

    /// <summary>Largest replay a "GameEnd" may carry, in bytes of JSON: a twenty-minute run at 120 frames per second fits.</summary>
    public int MaxReplayBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>Most frames of a replay that is flown again; a longer one is refused unflown.</summary>
    public int MaxReplayFrames { get; set; } = 20 * 60 * 120;

    /// <summary>Most seconds of game time of a replay that is flown again.</summary>
    public double MaxReplaySeconds { get; set; } = 20 * 60;

    /// <summary>Replays flown again at once, each on a worker thread of its own.</summary>
    public int VerificationSlots { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Replays that may wait for a worker; one more is refused at once with 429.</summary>
    public int VerificationQueueLimit { get; set; } = 2 * Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Lowest level of the log lines written to the console.</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Warning;

    /// <summary>Where the one JSON line per request goes; null means standard output when <see cref="MinimumLogLevel"/> lets information through, else nowhere.</summary>
    public Stream? RequestLog { get; set; }

    /// <summary>backend.db in the game's data folder: $XDG_DATA_HOME/orvanta when that is absolute, else ~/.local/share/orvanta.</summary>
    public static string DefaultDatabasePath(Func<string, string?> readVariable)
    {
        ArgumentNullException.ThrowIfNull(readVariable);
        var dataHome = readVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !System.IO.Path.IsPathFullyQualified(dataHome))
            dataHome = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(dataHome, "orvanta", "backend.db");
    }

    /// <summary>The entries of a ';'-separated list, trimmed, without empty ones.</summary>
    public static string[] SplitList(string list) =>
        list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Throws when a setting is out of its range.</summary>
    public void Validate()
    {
        if (PostgresConnectionString is null && string.IsNullOrWhiteSpace(DatabasePath))
            throw new ArgumentException("A database path is required.", nameof(DatabasePath));
        if (PostgresConnectionString is not null && string.IsNullOrWhiteSpace(PostgresConnectionString))
            throw new ArgumentException("The PostgreSQL connection string is empty.", nameof(PostgresConnectionString));
        if (Redis is not null && PostgresConnectionString is null)
            throw new ArgumentException("Ranks in Redis are rebuilt from PostgreSQL: --redis needs --postgres.", nameof(Redis));
        if (string.IsNullOrEmpty(RedisPrefix))
            throw new ArgumentException("The Redis key prefix must not be empty.", nameof(RedisPrefix));
        if (string.IsNullOrWhiteSpace(Urls))
            throw new ArgumentException("At least one URL to listen on is required.", nameof(Urls));
        foreach (var url in SplitList(Urls))
        {
            var https = url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
            if (!https && !url.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
                throw new ArgumentException($"\"{url}\" is not an http or https address.", nameof(Urls));
            // Passwords and tickets travel in these requests: in clear only within this machine.
            if (!https && !ServedHosts.AllLoopback(url))
                throw new ArgumentException($"\"{url}\" would serve plain http beyond this machine; use https with a certificate.", nameof(Urls));
            if (https && CertificatePath is null)
                throw new ArgumentException($"\"{url}\" needs a certificate (--certificate).", nameof(CertificatePath));
        }
        if (AdminSecret is not null && AdminSecret.Length < MinAdminSecretLength)
            throw new ArgumentException($"The admin secret must be at least {MinAdminSecretLength} characters.", nameof(AdminSecret));
        foreach (var (name, ceiling) in StatisticCeilings)
        {
            if (!Features.Statistics.StatisticCatalog.IsKnown(name))
                throw new ArgumentException($"\"{name}\" is not a statistic of this server.", nameof(StatisticCeilings));
            if (ceiling < 0)
                throw new ArgumentException($"The ceiling of \"{name}\" must not be negative.", nameof(StatisticCeilings));
        }
        foreach (var name in VerifiedOnly)
        {
            if (!Features.Verification.RunBacking.CanBeVerified(name))
                throw new ArgumentException($"\"{name}\" cannot be verified only: a run's replay backs the distance boards ({string.Join(", ", Features.Verification.RunBacking.Distances)}).", nameof(VerifiedOnly));
        }
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxReplayBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxReplayFrames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(MaxReplaySeconds, 0);
        ArgumentOutOfRangeException.ThrowIfLessThan(VerificationSlots, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(VerificationQueueLimit, 0);
        ArgumentOutOfRangeException.ThrowIfLessThan(PasswordIterations, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(HashingSlots, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(HashingQueueLimit, 0);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(SessionLifetime, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThan(SessionRecheckInterval, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxRequestBodyBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfLessThan(LoginFailuresBeforeBackoff, 0);
        ArgumentOutOfRangeException.ThrowIfLessThan(LoginBackoffCap, TimeSpan.FromSeconds(1));
        ArgumentOutOfRangeException.ThrowIfLessThan(LoginFailuresPerAccount, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(LoginFailuresPerAddress, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(NewAccountsPerAddress, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(RegistrationsPerPlayer, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(RegistrationsPerAddress, 1);
        foreach (var window in new[] { AccountFailureWindow, AddressFailureWindow, TrustedAddressLifetime, NewAccountWindow, RegistrationWindow })
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(window, TimeSpan.Zero);
    }
}
