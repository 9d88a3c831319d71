/*
 * Keeps the window as a sorted set scored by time, changed only through two scripts that Redis
 * runs as single steps. Checking and recording are separate calls: a check adds no event, and
 * recording does not refuse one.
 */
using Orvanta.Backend.Data;
using Orvanta.Backend.Infrastructure;
using StackExchange.Redis;

namespace Orvanta.Backend.Auth;

/// <summary>
/// A sliding window in Redis, shared by every server: one sorted set per key of the moments of its
/// events (Unix milliseconds of the servers' clock), at most <c>limit</c> of them.
/// </summary>
internal sealed class RedisEventWindow(RedisStore redis, IClock clock, string name, int limit, TimeSpan window) : IEventWindow
{
    /// <summary>
    /// Returns -1 while there is room, else the milliseconds until the oldest event leaves. With
    /// limit 3, a window of 60000, events at 1000, 20000 and 30000 and now 41000, the wait is
    /// 20000.
    /// </summary>
    private static readonly LuaScript Wait = LuaScript.Prepare("""
        redis.call('ZREMRANGEBYSCORE', @key, '-inf', @now - @window)
        if redis.call('ZCARD', @key) < tonumber(@limit) then return -1 end
        local oldest = redis.call('ZRANGE', @key, 0, 0, 'WITHSCORES')
        return tonumber(oldest[2]) + @window - @now
        """);

    /// <summary>
    /// Drops the oldest events beyond the limit, so the oldest one left is the one whose leaving
    /// frees a place.
    /// </summary>
    private static readonly LuaScript Record = LuaScript.Prepare("""
        redis.call('ZREMRANGEBYSCORE', @key, '-inf', @now - @window)
        redis.call('ZADD', @key, @now, @member)
        local excess = redis.call('ZCARD', @key) - tonumber(@limit)
        if excess > 0 then redis.call('ZREMRANGEBYRANK', @key, 0, excess - 1) end
        redis.call('PEXPIRE', @key, @window)
        return 0
        """);

    public async Task<TimeSpan?> WaitForAsync(string key)
    {
        var left = (long)await redis.Database.ScriptEvaluateAsync(Wait, Arguments(key, ""));
        return left < 0 ? null : TimeSpan.FromMilliseconds(Math.Max(1, left));
    }

    /// <summary>
    /// The random member keeps two events of the same millisecond apart; equal members would count
    /// once.
    /// </summary>
    public Task RecordAsync(string key) => redis.Database.ScriptEvaluateAsync(Record, Arguments(key, Guid.NewGuid().ToString("N")));

    private object Arguments(string key, string member) => new
    {
        key = redis.Key("throttle:" + name + ":" + key),
        now = UnixTime.ToMilliseconds(clock.UtcNow),
        window = (long)window.TotalMilliseconds,
        limit,
        member,
    };
}
