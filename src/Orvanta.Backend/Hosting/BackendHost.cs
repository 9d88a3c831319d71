/*
 * Assembles the backend from BackendOptions and starts it. Build prepares the certificate, Redis
 * and the database first, then registers services, middleware and routes that rely on them;
 * StartAsync runs Build, starts the application and wraps it in a BackendServer. Whether Redis is
 * configured is the main switch: it decides how PostgreSQL writes are serialized and where
 * throttle counters and board ranks are kept. BoundAddress works only once the application is
 * listening.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Orvanta.Backend.Auth;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Account;
using Orvanta.Backend.Features.Admin;
using Orvanta.Backend.Features.CloudScript;
using Orvanta.Backend.Features.Events;
using Orvanta.Backend.Features.Health;
using Orvanta.Backend.Features.Leaderboards;
using Orvanta.Backend.Features.Login;
using Orvanta.Backend.Features.Metrics;
using Orvanta.Backend.Features.Push;
using Orvanta.Backend.Features.Statistics;
using Orvanta.Backend.Features.TitleData;
using Orvanta.Backend.Features.UserData;
using Orvanta.Backend.Features.Verification;
using Orvanta.Backend.Infrastructure;
using Orvanta.Backend.Infrastructure.RequestLog;

namespace Orvanta.Backend.Hosting;

/// <summary>
/// Builds and starts the backend. The standalone server, the tests and the game (embedded on a
/// free loopback port) all start it through here.
/// </summary>
public static class BackendHost
{
    /// <summary>
    /// Builds the application: opens (and if needed creates or migrates) the database, connects to
    /// Redis where asked, and maps every endpoint. Not started yet.
    /// </summary>
    public static WebApplication Build(BackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        // Loaded before any connection is opened, so a bad certificate fails with nothing to
        // release.
        var certificate = LoadCertificate(options);
        var redis = options.Redis is { } address ? RedisStore.Connect(address, options.RedisPrefix) : null;
        Database database;
        try
        {
            database = OpenDatabase(options, serializesWrites: redis is null);
            try
            {
                // The schema has to exist before the steps below, and before ReadOrigin queries
                // the meta table.
                database.EnsureCreated(options.Clock.UtcNow);
                // Ranks kept in this process are right only while this is the one server writing.
                (database as PostgresDatabase)?.ClaimServerSlot(alone: redis is null);
                DisplayNames.RekeyStored(database);
            }
            catch
            {
                // Only a failure after opening reaches this catch. It disposes the database and
                // rethrows to the outer one, which releases Redis and also covers a failure of
                // OpenDatabase itself.
                database.Dispose();
                throw;
            }
        }
        catch
        {
            redis?.Dispose();
            throw;
        }
        var origin = ReadOrigin(database);

        // The empty builder reads no configuration files, watches none and registers only what is
        // added here: the options come from the command line, so the rest only cost start-up and memory.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(BackendHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        // Keeps the framework's own messages at Warning and above, even when the options ask for a
        // lower minimum level.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Kestrel without HTTP/3 and, unless a certificate is given, without TLS.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            if (certificate is not null)
                kestrel.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate);
        });
        // UseKestrelCore leaves HTTPS support out, so it has to be added before an https address
        // can be bound.
        if (certificate is not null)
            builder.WebHost.UseKestrelHttpsConfiguration();
        // The empty builder does not register routing, which the endpoint mapping below needs.
        builder.Services.AddRoutingCore();
        builder.WebHost.UseUrls(BackendOptions.SplitList(options.Urls));

        var services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton(options.Clock);
        // The container disposes what a factory returns, but not an instance handed to it
        // directly. The lambda therefore passes ownership of the already open database to the
        // application once the service is resolved; Redis is registered the same way.
        services.AddSingleton(_ => database);
        if (redis is not null)
            services.AddSingleton(_ => redis);
        services.AddSingleton(new BoardPageCache(redis));
        services.AddSingleton(redis is null ? ThrottleCounters.InMemory(options.Clock) : ThrottleCounters.InRedis(redis, options.Clock));
        services.AddSingleton<ServedHosts>();
        services.AddSingleton(new PasswordHasher(options.PasswordIterations, new HashingQueue(options.HashingSlots, options.HashingQueueLimit)));
        services.AddSingleton<LoginThrottle>();
        services.AddSingleton<AdminSecretCheck>();
        services.AddSingleton<RegistrationLimits>();
        services.AddSingleton(new StatisticVersions(origin, options.Clock));
        services.AddSingleton<LoginPayload>();
        services.AddSingleton<LoginService>();
        services.AddSingleton<Registration>();
        services.AddSingleton<SessionCache>();
        // Callers depend on IBoardRanks alone. RedisStore is registered only when Redis is
        // configured, so the choice here must follow the same condition.
        if (redis is null)
            services.AddSingleton<IBoardRanks, BoardRanks>();
        else
            services.AddSingleton<IBoardRanks, RedisBoardRanks>();
        services.AddSingleton<AdminActions>();
        services.AddSingleton<BackendMetrics>();
        services.AddSingleton<RequestLogWriter>();
        // The container considers public constructors only, so it takes the one that loads the
        // game from the application's folder. The worker threads start when the service is first
        // resolved, and disposing the application joins them.
        services.AddSingleton<RunVerifier>();
        services.AddSingleton<GameEndCheck>();
        services.AddSingleton<RunBacking>();

        var app = builder.Build();
        // Middleware wraps in the order added: the request log is outermost, and the error handler
        // can catch only what comes after it.
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseMiddleware<ErrorHandlingMiddleware>();
        app.UseMiddleware<RequestOriginMiddleware>();
        // Gives error responses without a body the same envelope. The fallback route below skips
        // paths that look like file names, so an unknown "/a.txt" gets its 404 body here.
        app.UseStatusCodePages(context => ErrorEnvelope.WriteAsync(context.HttpContext, context.HttpContext.Response.StatusCode,
            ErrorCodes.InvalidParams, "The request does not match any operation."));

        HealthEndpoints.Map(app);
        var prefix = ClientOperations.RoutePrefix.TrimEnd('/');
        // Both groups share one prefix and differ in their filters: operations mapped on this one
        // run without SessionFilter.
        var anonymous = app.MapGroup(prefix).AddEndpointFilter<LoginPlayerTag>();
        LoginEndpoints.Map(anonymous);
        AccountEndpoints.MapAnonymous(anonymous);
        // Filters run in the order added, so SessionFilter comes before SessionPlayerTag. An
        // operation that calls SessionFilter.PlayerOf belongs in this group.
        var client = app.MapGroup(prefix).AddEndpointFilter<SessionFilter>().AddEndpointFilter<SessionPlayerTag>();
        AccountEndpoints.Map(client);
        StatisticsEndpoints.Map(client);
        LeaderboardEndpoints.Map(client);
        UserDataEndpoints.Map(client);
        CloudScriptEndpoints.Map(client);
        PlayerEventEndpoints.Map(client);
        PushEndpoints.Map(client);
        TitleDataEndpoints.Map(client);
        // Mapped on the application itself, so neither group's prefix nor its filters apply.
        AdminEndpoints.Map(app);
        // Runs before Build returns, and so before the server accepts its first request.
        app.Services.GetRequiredService<IBoardRanks>().Preload();
        MetricsEndpoints.Map(app);
        app.MapFallback(context => ErrorEnvelope.WriteAsync(context, StatusCodes.Status404NotFound, ErrorCodes.InvalidParams,
            $"Unknown operation \"{context.Request.Method} {context.Request.Path}\"."));
        return app;
    }

    /// <summary>Builds and starts the backend; dispose the result to stop it.</summary>
    public static async Task<BackendServer> StartAsync(BackendOptions options, CancellationToken cancellationToken = default)
    {
        var app = Build(options);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            // The application owns its services by now, so a failed start, for example on a port
            // already in use, has to dispose it; no caller has received it yet.
            await app.DisposeAsync();
            throw;
        }
        return new BackendServer(app);
    }

    /// <summary>The first address a started application listens on, with the port it really bound (port 0 included).</summary>
    public static Uri BoundAddress(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        // A missing address feature and an empty address list both end in this exception.
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The backend is not listening; start it first.");
        return new Uri(first.EndsWith('/') ? first : first + "/");
    }

    private static X509Certificate2? LoadCertificate(BackendOptions options)
    {
        if (options.CertificatePath is not { } path)
            return null;
        try
        {
            // With a null key path, the private key is read from the certificate's own PEM file.
            return X509Certificate2.CreateFromPemFile(path, options.CertificateKeyPath);
        }
        catch (CryptographicException e)
        {
            // Only unusable content is reported as a bad option; a missing or unreadable file
            // keeps its own exception.
            throw new ArgumentException($"The certificate in {path} cannot be used: {e.Message}", nameof(options), e);
        }
    }

    /// <summary>The store the options name: the PostgreSQL database, else the SQLite file. Its schema is not touched yet.</summary>
    public static Database OpenDatabase(BackendOptions options, bool serializesWrites = true)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The connection string wins when both stores are set. serializesWrites reaches only
        // PostgreSQL; SQLite ignores the argument.
        return options.PostgresConnectionString is { } connectionString
            ? new PostgresDatabase(connectionString, serializesWrites)
            : new SqliteDatabase(options.DatabasePath);
    }

    /// <summary>
    /// The creation time stored in the database, not this process's start, is what
    /// StatisticVersions receives as its origin, so a restart leaves it unchanged.
    /// </summary>
    private static DateTime ReadOrigin(Database database)
    {
        using var connection = database.Open();
        return UnixTime.FromMilliseconds(connection.Scalar<long>(null, "SELECT value FROM meta WHERE key = 'created_at'"));
    }
}
