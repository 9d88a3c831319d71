using System.Collections.Concurrent;
using Orvanta.Backend.Data;

namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// Finished answers of board pages, which every player asks for alike. Anything a page shows
/// (values, display names, countries) bumps the generation after its commit, and an answer made
/// in an older generation is not served again. Several servers share the generation through Redis,
/// so a change made through one retires the pages every server keeps.
/// </summary>
internal sealed class BoardPageCache(RedisStore? shared)
{
    private const int MaxPages = 1_000;
    private const string GenerationKey = "boards:generation";

    private readonly ConcurrentDictionary<BoardPageKey, (long Generation, Task<byte[]> Body)> _pages = new();
    private long _generation;

    /// <summary>The generation now: this process's own count, or the one all servers share in Redis.</summary>
    public async ValueTask<long> GenerationAsync() => shared is null ? Interlocked.Read(ref _generation) : await shared.ReadCounterAsync(GenerationKey);

    /// <summary>
    /// The answer for <paramref name="key"/> made in <paramref name="generation"/> or later; made by
    /// <paramref name="build"/> when there is none. Readers that miss the same page at once share
    /// one build instead of each reading the database for it.
    /// </summary>
    public async Task<byte[]> GetOrBuildAsync(BoardPageKey key, long generation, Func<Task<byte[]>> build)
    {
        if (_pages.TryGetValue(key, out var page) && page.Generation >= generation)
            return await page.Body;
        if (_pages.Count >= MaxPages)
            _pages.Clear();
        var mine = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        var fresh = (generation, mine.Task);
        var kept = _pages.AddOrUpdate(key, fresh, (_, old) => old.Generation >= generation ? old : fresh);
        if (kept.Body != mine.Task)
            return await kept.Body;
        try
        {
            var body = await build();
            mine.SetResult(body);
            return body;
        }
        catch (Exception e)
        {
            // A failed build is not kept: the next reader tries again.
            _pages.TryRemove(new KeyValuePair<BoardPageKey, (long, Task<byte[]>)>(key, kept));
            mine.SetException(e);
            throw;
        }
    }

    public async ValueTask InvalidateAsync()
    {
        if (shared is null)
            Interlocked.Increment(ref _generation);
        else
            await shared.IncrementCounterAsync(GenerationKey);
    }
}
