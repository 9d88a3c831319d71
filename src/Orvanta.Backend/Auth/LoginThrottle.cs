using System.Collections.Concurrent;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Auth;

/// <summary>
/// Counts failed logins per key (an account or a network address) in a sliding window; a key that
/// has used up its allowance is refused until its oldest failure leaves the window.
/// </summary>
internal sealed class LoginThrottle(BackendOptions options)
{
    private const int PruneAbove = 10_000;

    private readonly ConcurrentDictionary<string, Queue<DateTime>> _failures = new(StringComparer.Ordinal);

    public static string AccountKey(string normalisedEmail) => "account:" + normalisedEmail;

    public static string AddressKey(HttpContext context) => "address:" + (context.Connection.RemoteIpAddress?.ToString() ?? "unknown");

    /// <summary>Throws the throttling refusal when any of the keys is over its limit.</summary>
    public void EnsureAllowed(string key, int limit)
    {
        if (!_failures.TryGetValue(key, out var queue))
            return;
        var now = options.Clock.UtcNow;
        lock (queue)
        {
            Expire(queue, now);
            if (queue.Count >= limit)
                throw ApiException.Throttled(queue.Peek() + options.LoginFailureWindow - now);
        }
    }

    public void RecordFailure(string key)
    {
        var now = options.Clock.UtcNow;
        if (_failures.Count > PruneAbove)
            Prune(now);
        var queue = _failures.GetOrAdd(key, _ => new Queue<DateTime>());
        lock (queue)
        {
            Expire(queue, now);
            // The largest limit bounds what is worth remembering per key.
            if (queue.Count >= Math.Max(Math.Max(options.LoginFailuresPerAccount, options.LoginFailuresPerAddress), options.AdminFailuresPerAddress))
                queue.Dequeue();
            queue.Enqueue(now);
        }
    }

    public void Forget(string key) => _failures.TryRemove(key, out _);

    private void Expire(Queue<DateTime> queue, DateTime now)
    {
        while (queue.Count > 0 && queue.Peek() + options.LoginFailureWindow <= now)
            queue.Dequeue();
    }

    private void Prune(DateTime now)
    {
        foreach (var (key, queue) in _failures)
        {
            lock (queue)
            {
                Expire(queue, now);
                if (queue.Count == 0)
                    _failures.TryRemove(key, out _);
            }
        }
    }
}
