using System.Collections.Concurrent;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Auth;

/// <summary>
/// A wait that doubles with every failure of a key after the first few, up to a cap, and is gone
/// with a success or after a day without failures.
/// </summary>
internal sealed class Backoff(IClock clock, int freeFailures, TimeSpan cap)
{
    private static readonly TimeSpan Quiet = TimeSpan.FromDays(1);
    private const int PruneFloor = 10_000;

    private readonly ConcurrentDictionary<string, (int Failures, DateTime Last)> _keys = new(StringComparer.Ordinal);
    private int _pruneAbove = PruneFloor;

    /// <summary>How long <paramref name="key"/> must wait before its next try; null when it may try now.</summary>
    public TimeSpan? WaitFor(string key)
    {
        if (!_keys.TryGetValue(key, out var entry))
            return null;
        var now = clock.UtcNow;
        var ready = entry.Last + Delay(entry.Failures);
        return ready > now ? ready - now : null;
    }

    public void RecordFailure(string key)
    {
        var now = clock.UtcNow;
        if (_keys.Count > _pruneAbove)
            Prune(now);
        _keys.AddOrUpdate(key, _ => (1, now), (_, entry) => (now - entry.Last > Quiet ? 1 : entry.Failures + 1, now));
    }

    public void Forget(string key) => _keys.TryRemove(key, out _);

    /// <summary>No wait for the first <c>freeFailures</c>, then 1 s, 2 s, 4 s … up to the cap.</summary>
    public TimeSpan Delay(int failures)
    {
        if (failures < freeFailures)
            return TimeSpan.Zero;
        var doublings = Math.Min(failures - freeFailures, 30);
        var seconds = Math.Min(Math.Pow(2, doublings), cap.TotalSeconds);
        return TimeSpan.FromSeconds(seconds);
    }

    private void Prune(DateTime now)
    {
        foreach (var (key, entry) in _keys)
        {
            if (now - entry.Last > Quiet)
                _keys.TryRemove(key, out _);
        }
        _pruneAbove = Math.Max(PruneFloor, 2 * _keys.Count);
    }
}
