using StackExchange.Redis;

namespace Orvanta.Backend.Data;

/// <summary>
/// The Redis server that servers over one PostgreSQL database share: board ranks, throttling
/// counters and the board pages' generation. Every key starts with the prefix, so several
/// deployments (or test runs) can share one Redis.
/// </summary>
public sealed class RedisStore : IDisposable
{
    public const string DefaultPrefix = "orvanta:";

    private readonly ConnectionMultiplexer _connection;
    private readonly string _prefix;

    private RedisStore(ConnectionMultiplexer connection, string prefix, string description)
    {
        _connection = connection;
        _prefix = prefix;
        Description = description;
        Database = connection.GetDatabase();
    }

    /// <summary>"Redis at host:port"; never the password.</summary>
    public string Description { get; }

    public IDatabase Database { get; }

    /// <summary>
    /// Connects to <paramref name="configuration"/>: "HOST:PORT", optionally followed by options
    /// such as ",password=...". Throws with the reason when Redis cannot be reached.
    /// </summary>
    public static RedisStore Connect(string configuration, string prefix = DefaultPrefix)
    {
        ArgumentException.ThrowIfNullOrEmpty(configuration);
        ArgumentException.ThrowIfNullOrEmpty(prefix);
        ConfigurationOptions options;
        try
        {
            options = ConfigurationOptions.Parse(configuration);
        }
        catch (ArgumentException e)
        {
            throw new ArgumentException($"The Redis address \"{HostPart(configuration)}\" cannot be used: {e.Message}", nameof(configuration), e);
        }
        if (options.EndPoints.Count == 0)
            throw new ArgumentException("The Redis address needs HOST:PORT.", nameof(configuration));
        options.AbortOnConnectFail = true;
        options.ConnectTimeout = 5_000;
        options.ClientName = "orvanta-backend";
        var description = "Redis at " + string.Join(", ", options.EndPoints.Select(EndPointCollection.ToString));
        try
        {
            return new RedisStore(ConnectionMultiplexer.Connect(options), prefix, description);
        }
        catch (RedisConnectionException e)
        {
            throw new InvalidOperationException($"{description} cannot be reached: {e.Message}", e);
        }
    }

    public RedisKey Key(string name) => _prefix + name;

    public async Task<long> ReadCounterAsync(string name) => (long?)await Database.StringGetAsync(Key(name)) ?? 0;

    public Task IncrementCounterAsync(string name) => Database.StringIncrementAsync(Key(name));

    /// <summary>How long a round trip takes now; throws when Redis does not answer.</summary>
    public Task<TimeSpan> PingAsync() => Database.PingAsync();

    public void Dispose() => _connection.Dispose();

    private static string HostPart(string configuration) => configuration.Split(',')[0];
}
