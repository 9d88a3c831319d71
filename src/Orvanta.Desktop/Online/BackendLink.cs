using Orvanta.Backend.Hosting;
using Orvanta.Engine.Device;
using Orvanta.Engine.Hosting;
using Orvanta.Game.Online;
using Orvanta.Platform.Backend;
using Orvanta.Platform.Backend.Http;

namespace Orvanta.Desktop.Online;

/// <summary>
/// Where the game's backend calls go: a server named with --backend, or the built-in service
/// started in this process on a free loopback port with its database in the data folder.
/// </summary>
public sealed class BackendLink : IAsyncDisposable
{
    /// <summary>The same file the server's own commands use by default, so admin commands reach the game's players.</summary>
    public const string DatabaseFileName = "backend.db";

    /// <summary>
    /// Longest a headless frame waits for answers: past the transport's longest limit (a cloud
    /// function's, which may fly a run again), which ends every request.
    /// </summary>
    private static readonly TimeSpan s_answerLimit = HttpBackendTransport.DefaultCloudScriptTimeout + TimeSpan.FromSeconds(5);

    private readonly BackendServer? _server;
    private Func<bool>? _answered;
    private BackendClient? _attached;

    private BackendLink(Uri address, BackendServer? server, string? databasePath)
    {
        Address = address;
        _server = server;
        DatabasePath = databasePath;
    }

    public Uri Address { get; }

    public bool IsEmbedded => _server is not null;

    public string? DatabasePath { get; }

    /// <summary>
    /// Connects as the options ask. Offline gives no link; a built-in service that cannot start
    /// (say, another copy of the game holds its database) is reported and the game plays offline.
    /// </summary>
    public static async Task<BackendLink?> ConnectAsync(CommandLine options, TextWriter log)
    {
        if (options.Offline)
        {
            log.WriteLine("Offline: the game runs without its backend.");
            return null;
        }
        if (options.Backend is { } named)
        {
            var address = new Uri(named.EndsWith('/') ? named : named + "/");
            log.WriteLine($"Using the game backend at {address}.");
            return new BackendLink(address, null, null);
        }
        var dataFolder = ApplicationInfo.ResolveDataFolder(options.DataDir);
        var databasePath = Path.Combine(dataFolder, DatabaseFileName);
        try
        {
            Directory.CreateDirectory(dataFolder);
            var server = await BackendHost.StartAsync(new BackendOptions
            {
                Urls = "http://127.0.0.1:0",
                DatabasePath = databasePath,
                // One player's runs: one worker, so one copy of the game beside the player's own.
                VerificationSlots = 1,
                VerificationQueueLimit = 2,
            });
            log.WriteLine($"Built-in game backend running at {server.BaseAddress} (database {databasePath}).");
            return new BackendLink(server.BaseAddress, server, databasePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException)
        {
            log.WriteLine($"The built-in game backend could not start ({ex.Message}); the game runs offline.");
            return null;
        }
        catch (OperationCanceledException)
        {
            // It starts beside the game, so a terminate signal can reach it before it is up.
            log.WriteLine("The built-in game backend was stopped before it was up; the game runs offline.");
            return null;
        }
    }

    /// <summary>Gives the game its client, delivering answers on the world's main thread.</summary>
    public void AttachTo(Runtime world)
    {
        var client = new BackendClient(new HttpBackendTransport(Address), world.MainThread, world.Logs);
        _answered = () => client.InFlightCount == 0;
        _attached = client;
        GameBackend.Attach(client, Address);
    }

    /// <summary>
    /// Blocks until every request sent so far has its answer (or its failure, at the latest when
    /// the transport's time limit ends it) queued for the next frame. A headless run steps frames
    /// far faster than the clock, so without this a script's timed waits would race the network.
    /// </summary>
    public void WaitForAnswers()
    {
        if (_answered is not null)
        {
            SpinWait.SpinUntil(_answered, s_answerLimit);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Only the client this link gave the game: a newer game may have its own by now.
        if (_attached is not null)
        {
            GameBackend.Detach(_attached);
        }
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
    }
}
