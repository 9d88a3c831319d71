/*
 * Keeps one Redis hash per key with the number of failures and the time of the last. A failure
 * updates both in one script, a check reads both and leaves the arithmetic to Backoff, and a
 * success deletes the hash.
 */
using Orvanta.Backend.Data;
using Orvanta.Backend.Infrastructure;
using StackExchange.Redis;

namespace Orvanta.Backend.Auth;

/// <summary>The doubling wait of <see cref="Backoff"/>, kept in Redis so every server counts the same failures.</summary>
internal sealed class RedisBackoff(RedisStore redis, IClock clock, string name, int freeFailures, TimeSpan cap) : IBackoff
{
    /// <summary>
    /// Runs as one step in Redis, so failures arriving together on several servers are all counted.
    /// After a gap longer than the quiet time the count restarts: 5 failures, then a long pause,
    /// then one more gives 1, not 6. The expiry also clears keys nobody fails on again.
    /// </summary>
    private static readonly LuaScript Fail = LuaScript.Prepare("""
        local last = tonumber(redis.call('HGET', @key, 'last') or '0')
        local failures = tonumber(redis.call('HGET', @key, 'failures') or '0')
        if @now - last > tonumber(@quiet) then failures = 0 end
        redis.call('HSET', @key, 'failures', failures + 1, 'last', @now)
        redis.call('PEXPIRE', @key, @quiet)
        return failures + 1
        """);

    public async Task<TimeSpan?> WaitForAsync(string key)
    {
        var fields = await redis.Database.HashGetAsync(Key(key), ["failures", "last"]);
        if (fields[0].IsNull || fields[1].IsNull)
            return null;
        return Backoff.Remaining((int)fields[0], UnixTime.FromMilliseconds((long)fields[1]), clock.UtcNow, freeFailures, cap);
    }

    public Task RecordFailureAsync(string key) => redis.Database.ScriptEvaluateAsync(Fail, new
    {
        key = Key(key),
        now = UnixTime.ToMilliseconds(clock.UtcNow),
        quiet = (long)Backoff.Quiet.TotalMilliseconds,
    });

    public Task ForgetAsync(string key) => redis.Database.KeyDeleteAsync(Key(key));

    private RedisKey Key(string key) => redis.Key("throttle:" + name + ":" + key);
}
