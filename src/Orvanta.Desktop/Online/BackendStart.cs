using Orvanta.Engine.Hosting;
using Orvanta.Game.Online;
using Orvanta.Platform.Backend;

namespace Orvanta.Desktop.Online;

/// <summary>
/// The backend's start, begun at launch on a pool thread so the window, the art and the scene
/// load go on beside it (the built-in service takes about 0.2 s to come up). A window's game gets
/// its client at once, and requests it sends meanwhile wait for the backend; a headless run waits
/// for the backend before its first frame.
/// </summary>
public sealed class BackendStart : IAsyncDisposable
{
    private readonly Task<BackendLink?> _starting;
    private BackendLink? _link;
    private BackendClient? _client;
    private StartingBackendTransport? _transport;

    public BackendStart(CommandLine options, TextWriter log) =>
        _starting = Task.Run(async () => _link = await BackendLink.ConnectAsync(options, log).ConfigureAwait(false));

    private BackendStart(BackendLink link)
    {
        _link = link;
        _starting = Task.FromResult<BackendLink?>(link);
    }

    /// <summary>A backend that is already up, for callers (tests, tools) that connected it themselves.</summary>
    public static BackendStart Started(BackendLink link) => new(link);

    /// <summary>
    /// Waits until the backend is up (or known to be absent) and gives its link. A headless run
    /// waits before its first frame: its frames outrun any start-up, and the same seed must log in
    /// at the same frame every time.
    /// </summary>
    public BackendLink? WaitUntilStarted()
    {
        SpinWait.SpinUntil(() => _starting.IsCompleted);
        return _link;
    }

    /// <summary>
    /// Gives <paramref name="world"/> a client at once (call on its main thread, before its first
    /// frame) whose requests wait for the backend to be up, or fail as unreachable when it does
    /// not come: the window's game may send its login before the backend has started.
    /// </summary>
    public void AttachNow(Runtime world)
    {
        _transport = new StartingBackendTransport(_starting);
        _client = new BackendClient(_transport, world.MainThread, world.Logs);
        GameBackend.Attach(_client, address: null);
        _ = LocateAsync(world, _client);
    }

    public async ValueTask DisposeAsync()
    {
        if (_client is not null)
        {
            GameBackend.Detach(_client);
        }
        _transport?.Dispose();
        var link = await _starting;
        if (link is not null)
        {
            await link.DisposeAsync();
        }
    }

    private async Task LocateAsync(Runtime world, BackendClient client)
    {
        var link = await _starting.ConfigureAwait(false);
        if (link is not null)
        {
            world.MainThread.Post(() => GameBackend.Locate(client, link.Address));
        }
    }
}
