using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Orvanta.Backend.Data;
using Orvanta.Backend.Hosting;

namespace Orvanta.Backend.Tests.Support;

/// <summary>
/// The real backend on 127.0.0.1 with a free port and a fresh SQLite file, for one test class; or,
/// where <see cref="OnPostgres"/> says so, over a fresh PostgreSQL database with its ranks and
/// counters in Redis under a prefix of its own. Derived fixtures change the options (limits,
/// secret) before the start.
/// </summary>
public class TestBackend : IAsyncLifetime
{
    public const string AdminSecret = "test-admin-secret-0123456789";

    /// <summary>A Wednesday noon, far from any reset boundary.</summary>
    public static readonly DateTime Start = new(2026, 3, 4, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "orvanta-backend-tests", Guid.NewGuid().ToString("N"));
    private BackendServer? _server;
    private HttpClient? _http;
    private readonly List<HttpClient> _extraClients = [];

    public ManualClock Clock { get; } = new(Start);

    public BackendOptions Options { get; private set; } = null!;

    public string DatabasePath => Path.Combine(_directory, "backend.db");

    /// <summary>A folder of this fixture's own for files a test writes.</summary>
    public string Folder => _directory;

    /// <summary>True for the fixtures of the PostgreSQL and Redis store.</summary>
    public virtual bool OnPostgres => false;

    /// <summary>Why the shared services are not there, outside CI; null when the fixture runs.</summary>
    public string? SkipReason { get; private set; }

    /// <summary>The options that name this fixture's store on the command line.</summary>
    public string[] StoreArguments => OnPostgres ? ["--postgres", Options.PostgresConnectionString!] : ["--db", DatabasePath];

    private string? _postgresDatabase;

    public BackendClient Client { get; private set; } = null!;

    public Uri BaseAddress => _server!.BaseAddress;

    /// <summary>The running application's services, for tests that listen in (log providers).</summary>
    public IServiceProvider Services => _server!.App.Services;

    public virtual async Task InitializeAsync()
    {
        Directory.CreateDirectory(_directory);
        if (OnPostgres && (SkipReason = SharedServices.SkipReason()) is not null)
            return;
        Options = new BackendOptions
        {
            Urls = "http://127.0.0.1:0",
            DatabasePath = DatabasePath,
            Clock = Clock,
            AdminSecret = AdminSecret,
            // Tests only: production keeps the default of 600,000 or more.
            PasswordIterations = 1_000,
            LoginFailuresPerAddress = 1_000,
            NewAccountsPerAddress = 1_000_000,
            RegistrationsPerAddress = 1_000_000,
        };
        if (OnPostgres)
        {
            _postgresDatabase = "orvanta_test_" + Guid.NewGuid().ToString("N");
            Options.PostgresConnectionString = SharedServices.CreateDatabase(_postgresDatabase);
            Options.Redis = SharedServices.Redis;
            Options.RedisPrefix = _postgresDatabase + ":";
        }
        Configure(Options);
        _server = await BackendHost.StartAsync(Options);
        _http = NewHttpClient();
        Client = new BackendClient(_http);
    }

    /// <summary>A client with its own connection pool, as a separate game instance would have.</summary>
    public HttpClient NewHttpClient() => new(Handler())
    {
        BaseAddress = _server!.BaseAddress,
        Timeout = TimeSpan.FromSeconds(60),
    };

    /// <summary>
    /// A client whose connections come from <paramref name="address"/>, one of the many loopback
    /// addresses (127.0.0.2, 127.0.0.3 ...), so the server sees players at different addresses.
    /// </summary>
    public BackendClient ClientFrom(string address)
    {
        var local = new System.Net.IPEndPoint(System.Net.IPAddress.Parse(address), 0);
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                try
                {
                    socket.Bind(local);
                    await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        var http = new HttpClient(handler) { BaseAddress = _server!.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
        _extraClients.Add(http);
        return new BackendClient(http);
    }

    /// <summary>How the fixture's clients connect; a fixture serving https trusts its own certificate here.</summary>
    protected virtual HttpMessageHandler Handler() => new SocketsHttpHandler { MaxConnectionsPerServer = 256 };

    protected virtual void Configure(BackendOptions options)
    {
    }

    /// <summary>A separate connection to the database, for checks the API cannot make.</summary>
    public DbConnection OpenDatabase()
    {
        DbConnection connection = OnPostgres
            ? new NpgsqlConnection(new NpgsqlConnectionStringBuilder(Options.PostgresConnectionString) { Pooling = false }.ConnectionString)
            : new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>The first column of the first row of <paramref name="sql"/>, with <c>@name</c> parameters.</summary>
    public long Scalar(string sql, params (string Name, object? Value)[] parameters)
    {
        using var connection = OpenDatabase();
        return connection.Scalar<long>(null, sql, parameters);
    }

    public int Execute(string sql)
    {
        using var connection = OpenDatabase();
        return connection.Execute(null, sql);
    }

    public async Task DisposeAsync()
    {
        _http?.Dispose();
        foreach (var extra in _extraClients)
            extra.Dispose();
        if (_server is not null)
            await _server.DisposeAsync();
        SqliteConnection.ClearAllPools();
        if (_postgresDatabase is not null)
            SharedServices.DropDatabase(_postgresDatabase);
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
