using System.Collections.Concurrent;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Auth;

/// <summary>
/// A wait that doubles with every failure of a key after the first few, up to a cap, and is gone
/// with a success or after a day without failures; kept in this process's memory.
/// </summary>
internal sealed class Backoff(IClock clock, int freeFailures, TimeSpan cap) : IBackoff
{
    /// <summary>A key without failures for this long starts again from none.</summary>
    public static readonly TimeSpan Quiet = TimeSpan.FromDays(1);
    private const int PruneFloor = 10_000;

    private readonly ConcurrentDictionary<string, (int Failures, DateTime Last)> _keys = new(StringComparer.Ordinal);
    private int _pruneAbove = PruneFloor;

    public Task<TimeSpan?> WaitForAsync(string key) =>
        Task.FromResult(_keys.TryGetValue(key, out var entry) ? Remaining(entry.Failures, entry.Last, clock.UtcNow, freeFailures, cap) : null);

    public Task RecordFailureAsync(string key)
    {
        var now = clock.UtcNow;
        if (_keys.Count > _pruneAbove)
            Prune(now);
        _keys.AddOrUpdate(key, _ => (1, now), (_, entry) => (now - entry.Last > Quiet ? 1 : entry.Failures + 1, now));
        return Task.CompletedTask;
    }

    public Task ForgetAsync(string key)
    {
        _keys.TryRemove(key, out _);
        return Task.CompletedTask;
    }

    /// <summary>What is left of the wait after <paramref name="failures"/>, the last at <paramref name="last"/>; null when none is.</summary>
    public static TimeSpan? Remaining(int failures, DateTime last, DateTime now, int freeFailures, TimeSpan cap)
    {
        var ready = last + Delay(failures, freeFailures, cap);
        return ready > now ? ready - now : null;
    }

    /// <summary>No wait for the first <paramref name="freeFailures"/>, then 1 s, 2 s, 4 s … up to the cap.</summary>
    public static TimeSpan Delay(int failures, int freeFailures, TimeSpan cap)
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
