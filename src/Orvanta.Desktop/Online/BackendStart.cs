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

    public BackendStart(CommandLine options, TextWriter log) =>
        _starting = Task.Run(() => BackendLink.ConnectAsync(options, log));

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
