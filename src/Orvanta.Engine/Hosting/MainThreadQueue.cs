using System.Collections.Concurrent;

namespace Orvanta.Engine.Hosting;

/// <summary>
/// Callbacks posted from any thread (network, timers, ad network) and run on the main thread
/// between frames, in the order they were posted. The host drains it once per frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public int Count => _pending.Count;

    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _pending.Enqueue(callback);
    }

    /// <summary>Runs what was queued before this call; callbacks queued meanwhile wait for the next frame.</summary>
    public void Drain()
    {
        var count = _pending.Count;
        for (var i = 0; i < count && _pending.TryDequeue(out var callback); i++)
        {
            callback();
        }
    }
}
