using Orvanta.Engine.Hosting;

namespace Orvanta.Desktop.Online;

/// <summary>
/// The backend's start, begun at launch on a pool thread so the window, the art and the scene
/// load go on beside it (the built-in service takes about 0.2 s to come up). The game gets its
/// client between frames, on the main thread, once the backend is there.
/// </summary>
public sealed class BackendStart : IAsyncDisposable
{
    private readonly Task<BackendLink?> _starting;
    private BackendLink? _link;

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
    /// Gives <paramref name="world"/> the backend's client as soon as it is up, between two
    /// frames; the task completes once the hand-over is queued for the next frame (or there is none).
    /// </summary>
    public Task AttachWhenReady(Runtime world) => AttachAsync(world);

    public async ValueTask DisposeAsync()
    {
        var link = await _starting;
        if (link is not null)
        {
            await link.DisposeAsync();
        }
    }

    private async Task AttachAsync(Runtime world)
    {
        var link = await _starting.ConfigureAwait(false);
        if (link is not null)
        {
            world.MainThread.Post(() => link.AttachTo(world));
        }
    }
}
