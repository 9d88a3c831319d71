using System.Collections.Concurrent;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Auth;

/// <summary>
/// Counts events per key in a sliding window, in this process's memory. Memory stays bounded: a key keeps at most <c>limit</c> moments, and keys
/// whose moments have all left the window are dropped from time to time.
/// </summary>
internal sealed class EventWindow(IClock clock, int limit, TimeSpan window) : IEventWindow
{
    private const int PruneFloor = 10_000;

    private readonly ConcurrentDictionary<string, Queue<DateTime>> _events = new(StringComparer.Ordinal);
    private int _pruneAbove = PruneFloor;

    public int Limit { get; } = limit;

    public Task<TimeSpan?> WaitForAsync(string key) => Task.FromResult(WaitFor(key));

    public Task RecordAsync(string key)
    {
        Record(key);
        return Task.CompletedTask;
    }

    private TimeSpan? WaitFor(string key)
    {
        if (!_events.TryGetValue(key, out var queue))
            return null;
        var now = clock.UtcNow;
        lock (queue)
        {
            Expire(queue, now);
            return queue.Count >= Limit ? queue.Peek() + window - now : null;
        }
    }

    private void Record(string key)
    {
        var now = clock.UtcNow;
        if (_events.Count > _pruneAbove)
            Prune(now);
        var queue = _events.GetOrAdd(key, _ => new Queue<DateTime>());
        lock (queue)
        {
            Expire(queue, now);
            if (queue.Count >= Limit)
                queue.Dequeue();
            queue.Enqueue(now);
        }
    }

    private void Expire(Queue<DateTime> queue, DateTime now)
    {
        while (queue.Count > 0 && queue.Peek() + window <= now)
            queue.Dequeue();
    }

    private void Prune(DateTime now)
    {
        foreach (var (key, queue) in _events)
        {
            lock (queue)
            {
                Expire(queue, now);
                if (queue.Count == 0)
                    _events.TryRemove(key, out _);
            }
        }
        // Pruning again only after the table has doubled keeps the cost per event constant.
        _pruneAbove = Math.Max(PruneFloor, 2 * _events.Count);
    }
}
