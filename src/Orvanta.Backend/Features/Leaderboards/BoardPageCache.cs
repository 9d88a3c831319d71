using System.Collections.Concurrent;

namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// Finished answers of board pages, which every player asks for alike. Anything a page shows
/// (values, display names, countries) bumps the generation after its commit, and an answer made
/// in an older generation is not served again.
/// </summary>
internal sealed class BoardPageCache
{
    private const int MaxPages = 1_000;

    private readonly ConcurrentDictionary<BoardPageKey, (long Generation, byte[] Body)> _pages = new();
    private long _generation;

    public long Generation => Interlocked.Read(ref _generation);

    public bool TryGet(BoardPageKey key, out byte[] body)
    {
        if (_pages.TryGetValue(key, out var page) && page.Generation == Generation)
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

    public void Invalidate() => Interlocked.Increment(ref _generation);
}
