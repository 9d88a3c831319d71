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

    private readonly ConcurrentDictionary<BoardPageKey, (long Generation, byte[] Body)> _pages = new();
    private long _generation;

    /// <summary>The generation now: this process's own count, or the one all servers share in Redis.</summary>
    public async ValueTask<long> GenerationAsync() => shared is null ? Interlocked.Read(ref _generation) : await shared.ReadCounterAsync(GenerationKey);

    /// <summary>The answer kept for <paramref name="key"/>, when it was made in <paramref name="generation"/>.</summary>
    public bool TryGet(BoardPageKey key, long generation, out byte[] body)
    {
        if (_pages.TryGetValue(key, out var page) && page.Generation == generation)
        {
            body = page.Body;
            return true;
        }
        body = [];
        return false;
    }

    /// <summary>Keeps an answer made from what the database held at <paramref name="generation"/> or later.</summary>
    public void Store(BoardPageKey key, long generation, byte[] body)
    {
        if (_pages.Count >= MaxPages)
            _pages.Clear();
        _pages[key] = (generation, body);
    }

    public async ValueTask InvalidateAsync()
    {
        if (shared is null)
            Interlocked.Increment(ref _generation);
        else
            await shared.IncrementCounterAsync(GenerationKey);
    }
}
