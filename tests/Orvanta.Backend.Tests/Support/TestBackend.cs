using Microsoft.Data.Sqlite;
using Orvanta.Backend.Hosting;

namespace Orvanta.Backend.Tests.Support;

/// <summary>
/// The real backend on 127.0.0.1 with a free port and a fresh SQLite file, for one test class.
/// Derived fixtures change the options (limits, secret) before the start.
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

    public BackendClient Client { get; private set; } = null!;

    public Uri BaseAddress => _server!.BaseAddress;

    /// <summary>The running application's services, for tests that listen in (log providers).</summary>
    public IServiceProvider Services => _server!.App.Services;

    public virtual async Task InitializeAsync()
    {
        Directory.CreateDirectory(_directory);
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

    /// <summary>A separate connection to the database file, for checks the API cannot make.</summary>
    public SqliteConnection OpenDatabase()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public long Scalar(string sql)
    {
        using var connection = OpenDatabase();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task DisposeAsync()
    {
        _http?.Dispose();
        foreach (var extra in _extraClients)
            extra.Dispose();
        if (_server is not null)
            await _server.DisposeAsync();
        SqliteConnection.ClearAllPools();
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
