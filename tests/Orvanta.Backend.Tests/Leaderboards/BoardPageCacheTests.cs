/*
 * Checks how a page cache shares builds and when it discards them, by passing build delegates
 * whose single-byte results show which one supplied the answer. Some tests use the cache alone, in
 * memory; others put two caches on one Redis store to act as two servers, and are skipped when
 * that service is unavailable. A reader first obtains the page's generation and then asks for the
 * page under it, so a change shows up as a new generation.
 */
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Leaderboards;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Leaderboards;

/// <summary>Readers that miss one page at once share its build, here or from another server; a failed build and a retired generation are built again.</summary>
public sealed class BoardPageCacheTests
{
    private static readonly BoardPageKey Top = new("distance", 0, 0, 100, true, true, false, true);
    /// <summary>
    /// The generation before any change. The Redis tests show the counting: a change of values
    /// raises the first number, a full invalidation raises both.
    /// </summary>
    private static readonly BoardGeneration First = new(0, 0);

    [Fact]
    public async Task Readers_missing_the_same_page_share_one_build_and_a_new_generation_builds_again()
    {
        var cache = new BoardPageCache(null);
        var builds = 0;
        var release = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        Task<byte[]> Slow()
        {
            builds++;
            return release.Task;
        }

        var first = cache.GetOrBuildAsync(Top, First, Slow);
        var second = cache.GetOrBuildAsync(Top, First, Slow);
        // Released only after both calls are made, so the second reader meets a build still in
        // progress and not a finished page.
        release.SetResult([1]);
        Assert.Equal([1], await first);
        Assert.Equal([1], await second);
        Assert.Equal(1, builds);

        await cache.InvalidateAsync();
        var generation = await cache.GenerationAsync(Top);
        Assert.Equal([2], await cache.GetOrBuildAsync(Top, generation, () => Task.FromResult<byte[]>([2])));
        // A page is served to readers of its own generation only: a reader of the old one builds its own.
        Assert.Equal([3], await cache.GetOrBuildAsync(Top, First, () => Task.FromResult<byte[]>([3])));
        // Still 2, so the old generation's build of 3 did not replace the current page, and the
        // delegate returning 4 was not used.
        Assert.Equal([2], await cache.GetOrBuildAsync(Top, generation, () => Task.FromResult<byte[]>([4])));
    }

    [SkippableFact]
    public async Task Readers_asking_at_once_over_Redis_each_see_every_change_made_before_they_asked()
    {
        var reason = SharedServices.SkipReason();
        Skip.If(reason is not null, reason);
        // A random key prefix separates this run from whatever else is in the shared store.
        using var redis = RedisStore.Connect(SharedServices.Redis!, "pages-" + Guid.NewGuid().ToString("N") + ":");
        var cache = new BoardPageCache(redis);
        var writer = new BoardPageCache(redis);
        for (var change = 1; change <= 3; change++)
        {
            await writer.InvalidateValuesAsync();
            // The fifty reads start after the change has been awaited, so none may answer with an
            // earlier count: in the second round all must see 2.
            var seen = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => cache.GenerationAsync(Top).AsTask()));
            Assert.All(seen, generation => Assert.Equal(new BoardGeneration(change, 0), generation));
        }
        await writer.InvalidateAsync();
        // Three value changes brought the first number to 3; the full invalidation makes it 4 and
        // takes the second from 0 to 1.
        Assert.Equal(new BoardGeneration(4, 1), await cache.GenerationAsync(Top));
    }

    [SkippableFact]
    public async Task Readers_of_another_server_take_the_page_one_server_built_until_the_next_change()
    {
        var reason = SharedServices.SkipReason();
        Skip.If(reason is not null, reason);
        using var redis = RedisStore.Connect(SharedServices.Redis!, "pages-" + Guid.NewGuid().ToString("N") + ":");
        var builder = new BoardPageCache(redis);
        var other = new BoardPageCache(redis);
        await builder.InvalidateValuesAsync();
        var generation = await builder.GenerationAsync(Top);
        Assert.Equal([7], await builder.GetOrBuildAsync(Top, generation, () => Task.FromResult<byte[]>([7])));

        // The delegate throws if called, so the test passes only when all twenty readers receive
        // the page built through the first cache.
        var seen = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            other.GetOrBuildAsync(Top, generation, () => throw new InvalidOperationException("built again"))));
        Assert.All(seen, body => Assert.Equal([7], body));

        // The change gives the page a new generation, so the second cache must build 8 and not go
        // on serving the stored 7.
        await builder.InvalidateValuesAsync();
        var next = await other.GenerationAsync(Top);
        Assert.Equal([8], await other.GetOrBuildAsync(Top, next, () => Task.FromResult<byte[]>([8])));
    }

    [Fact]
    public async Task A_failed_build_is_not_kept()
    {
        var cache = new BoardPageCache(null);
        // The second call uses the same key and generation as the failed one, so it returns 4 only
        // if the failure was not remembered.
        await Assert.ThrowsAsync<InvalidOperationException>(() => cache.GetOrBuildAsync(Top, First, () => throw new InvalidOperationException("down")));
        Assert.Equal([4], await cache.GetOrBuildAsync(Top, First, () => Task.FromResult<byte[]>([4])));
    }
}
