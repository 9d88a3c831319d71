using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Hosting;

/// <summary>Everything that decides how one backend instance runs.</summary>
public sealed class BackendOptions
{
    /// <summary>Environment variable that holds the admin secret.</summary>
    public const string AdminSecretVariable = "ORVANTA_ADMIN_SECRET";

    public const int MinAdminSecretLength = 16;

    /// <summary>Addresses to listen on, separated by ';'. Port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>The SQLite database file; created with its schema when missing.</summary>
    public string DatabasePath { get; set; } = "";

    public IClock Clock { get; set; } = SystemClock.Instance;

    /// <summary>Shared secret of the admin operations; null turns them off.</summary>
    public string? AdminSecret { get; set; }

    /// <summary>PBKDF2-HMAC-SHA256 iterations for new password hashes.</summary>
    public int PasswordIterations { get; set; } = 600_000;

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);

    public long MaxRequestBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Failed logins of one account (e-mail address) tolerated within <see cref="LoginFailureWindow"/>.</summary>
    public int LoginFailuresPerAccount { get; set; } = 5;

    /// <summary>Failed logins from one network address tolerated within <see cref="LoginFailureWindow"/>.</summary>
    public int LoginFailuresPerAddress { get; set; } = 30;

    /// <summary>Login calls from one network address accepted within <see cref="LoginAttemptWindow"/>, failed or not; this bounds account creation too.</summary>
    public int LoginAttemptsPerAddress { get; set; } = 120;

    public TimeSpan LoginAttemptWindow { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Wrong admin secrets from one network address tolerated within <see cref="LoginFailureWindow"/>.</summary>
    public int AdminFailuresPerAddress { get; set; } = 5;

    public TimeSpan LoginFailureWindow { get; set; } = TimeSpan.FromMinutes(15);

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

    /// <summary>Throws when a setting is out of its range.</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(DatabasePath))
            throw new ArgumentException("A database path is required.", nameof(DatabasePath));
        if (string.IsNullOrWhiteSpace(Urls))
            throw new ArgumentException("At least one URL to listen on is required.", nameof(Urls));
        if (AdminSecret is not null && AdminSecret.Length < MinAdminSecretLength)
            throw new ArgumentException($"The admin secret must be at least {MinAdminSecretLength} characters.", nameof(AdminSecret));
        ArgumentOutOfRangeException.ThrowIfLessThan(PasswordIterations, 1);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(SessionLifetime, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThan(MaxRequestBodyBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfLessThan(LoginFailuresPerAccount, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(LoginFailuresPerAddress, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(AdminFailuresPerAddress, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(LoginAttemptsPerAddress, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(LoginAttemptWindow, TimeSpan.FromSeconds(1));
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(LoginFailureWindow, TimeSpan.Zero);
    }
}
