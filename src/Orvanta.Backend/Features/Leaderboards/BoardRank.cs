namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// The keys of one board (one version of one statistic) in rank order, so a position is a binary
/// search instead of counting the entries ahead in the database.
/// </summary>
internal sealed class BoardRank(List<RankKey> ordered)
{
    private readonly List<RankKey> _keys = ordered;
    private readonly Lock _lock = new();

    public int Count
    {
        get
        {
            lock (_lock)
                return _keys.Count;
        }
    }

    /// <summary>How many entries stand ahead of <paramref name="key"/>: its 0-based position.</summary>
    public int Position(RankKey key)
    {
        lock (_lock)
        {
            var index = _keys.BinarySearch(key);
            return index >= 0 ? index : ~index;
        }
    }

    public void Move(RankKey? old, RankKey now)
    {
        lock (_lock)
        {
            if (old is { } previous)
            {
                var at = _keys.BinarySearch(previous);
                if (at >= 0)
                    _keys.RemoveAt(at);
            }
            var index = _keys.BinarySearch(now);
            if (index < 0)
                _keys.Insert(~index, now);
        }
    }
}
