using Orvanta.Backend.Data;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Auth;

/// <summary>
/// Where throttling counts: in this process's memory for a single server, in Redis where several
/// servers must count the same attempts (a guesser's requests land on any of them).
/// </summary>
internal sealed class ThrottleCounters
{
    private readonly RedisStore? _redis;

    private ThrottleCounters(RedisStore? redis, IClock clock)
    {
        _redis = redis;
        Clock = clock;
    }

    public IClock Clock { get; }

    public static ThrottleCounters InMemory(IClock clock) => new(null, clock);

    public static ThrottleCounters InRedis(RedisStore redis, IClock clock) => new(redis, clock);

    /// <summary>A sliding window; <paramref name="name"/> keeps its keys apart from other windows' in Redis.</summary>
    public IEventWindow Window(string name, int limit, TimeSpan window) =>
        _redis is null ? new EventWindow(Clock, limit, window) : new RedisEventWindow(_redis, Clock, name, limit, window);

    public IBackoff Backoff(string name, int freeFailures, TimeSpan cap) =>
        _redis is null ? new Backoff(Clock, freeFailures, cap) : new RedisBackoff(_redis, Clock, name, freeFailures, cap);

    public ITrustedPairs Trust(TimeSpan lifetime) =>
        _redis is null ? new TrustedPairs(Clock, lifetime) : new RedisTrustedPairs(_redis, Clock, lifetime);
}
