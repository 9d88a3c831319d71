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
using Orvanta.Backend.Features.UserData;
using Orvanta.Backend.Infrastructure;
using Orvanta.Backend.Infrastructure.RequestLog;

namespace Orvanta.Backend.Hosting;

/// <summary>
/// Builds and starts the backend. The standalone server, the tests and the game (embedded on a
/// free loopback port) all start it through here.
/// </summary>
public static class BackendHost
{
    /// <summary>Builds the application: opens (and if needed creates) the database and maps every endpoint. Not started yet.</summary>
    public static WebApplication Build(BackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        var database = new Database(options.DatabasePath);
        database.EnsureCreated(options.Clock.UtcNow);
        var origin = ReadOrigin(database);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(BackendHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.UseKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
        });
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

        var services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton(options.Clock);
        services.AddSingleton(_ => database);
        services.AddSingleton(new PasswordHasher(options.PasswordIterations));
        services.AddSingleton<LoginThrottle>();
        LoginRateLimit.Add(services, options);
        services.AddSingleton(new StatisticVersions(origin, options.Clock));
        services.AddSingleton<LoginService>();
        services.AddSingleton<SessionCache>();
        services.AddSingleton<BoardRanks>();
        services.AddSingleton<BoardPageCache>();
        services.AddSingleton<AdminActions>();
        services.AddSingleton<BackendMetrics>();
        services.AddSingleton<RequestLogWriter>();

        var app = builder.Build();
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseMiddleware<ErrorHandlingMiddleware>();
        app.UseRateLimiter();
        app.UseStatusCodePages(context => ErrorEnvelope.WriteAsync(context.HttpContext, context.HttpContext.Response.StatusCode,
            ErrorCodes.InvalidParams, "The request does not match any operation."));

        HealthEndpoints.Map(app);
        var prefix = ClientOperations.RoutePrefix.TrimEnd('/');
        LoginEndpoints.Map(app.MapGroup(prefix).RequireRateLimiting(LoginRateLimit.Policy).AddEndpointFilter<LoginPlayerTag>());
        var client = app.MapGroup(prefix).AddEndpointFilter<SessionFilter>().AddEndpointFilter<SessionPlayerTag>();
        AccountEndpoints.Map(client);
        StatisticsEndpoints.Map(client);
        LeaderboardEndpoints.Map(client);
        UserDataEndpoints.Map(client);
        CloudScriptEndpoints.Map(client);
        PlayerEventEndpoints.Map(client);
        PushEndpoints.Map(client);
        AdminEndpoints.Map(app);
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
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("The backend is not listening; start it first.");
        return new Uri(first.EndsWith('/') ? first : first + "/");
    }

    private static DateTime ReadOrigin(Database database)
    {
        using var connection = database.Open();
        return UnixTime.FromMilliseconds(connection.Scalar<long>(null, "SELECT value FROM meta WHERE key = 'created_at'"));
    }
}
