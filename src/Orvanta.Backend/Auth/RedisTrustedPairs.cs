using Orvanta.Backend.Data;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Auth;

/// <summary>Trusted pairs in Redis: one key per pair holding when it last logged in, gone when its trust ends.</summary>
internal sealed class RedisTrustedPairs(RedisStore redis, IClock clock, TimeSpan lifetime) : ITrustedPairs
{
    public async Task<bool> IsTrustedAsync(string pair)
    {
        var since = await redis.Database.StringGetAsync(redis.Key("trusted:" + pair));
        return !since.IsNull && clock.UtcNow - UnixTime.FromMilliseconds((long)since) < lifetime;
    }

    public Task TrustAsync(string pair) =>
        redis.Database.StringSetAsync(redis.Key("trusted:" + pair), UnixTime.ToMilliseconds(clock.UtcNow), lifetime);
}
