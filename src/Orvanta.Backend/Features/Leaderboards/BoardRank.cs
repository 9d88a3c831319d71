namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// One board (one version of one statistic) in rank order, so a position, a page and the
/// neighbours of a player are walks down a <see cref="RankTree"/> instead of index walks of the
/// database. While the board
/// loads, committed changes wait in a list and are replayed onto the loaded keys, so writers never
/// wait for a load.
/// </summary>
internal sealed class BoardRank
{
    private readonly Lock _lock = new();
    private readonly TaskCompletionSource _loaded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private RankTree _tree = new();
    private List<StatisticChange>? _pending = [];

    /// <summary>Completes once the keys are loaded (or faults with the reason they could not be).</summary>
    public Task Loaded => _loaded.Task;

    public int Count
    {
        get
        {
            lock (_lock)
                return _tree.Count;
        }
    }

    /// <summary>How many entries stand ahead of <paramref name="key"/>: its 0-based position.</summary>
    public int Position(RankKey key)
    {
        lock (_lock)
            return _tree.Position(key);
    }

    /// <summary>
    /// Where <paramref name="key"/> stands and the entries within <paramref name="reach"/> of it on
    /// each side; without a key, the board's last <paramref name="reach"/> entries after which it stands.
    /// </summary>
    public BoardNeighbourhood Around(RankKey? key, int reach)
    {
        var window = new List<RankedEntry>(2 * reach + 1);
        lock (_lock)
        {
            var position = key is { } own ? _tree.Position(own) : _tree.Count;
            var start = Math.Max(0, position - reach);
            var end = key is null ? position : Math.Min(_tree.Count, position + reach + 1);
            _tree.CopyRange(start, end - start, window);
            return new BoardNeighbourhood(position, window, start);
        }
    }

    /// <summary>Up to <paramref name="count"/> entries from 0-based <paramref name="start"/> on.</summary>
    public List<RankedEntry> Page(int start, int count)
    {
        var page = new List<RankedEntry>(count);
        lock (_lock)
            _tree.CopyRange(start, count, page);
        return page;
    }

    /// <summary>Applies a committed change, or keeps it for after the load.</summary>
    public void Apply(StatisticChange change)
    {
        lock (_lock)
        {
            if (_pending is not null)
                _pending.Add(change);
            else
                Move(change);
        }
    }

    /// <summary>
    /// Takes the keys read in one snapshot of the database, whose last statistic sequence number was
    /// <paramref name="snapshotSeq"/>, and replays the changes committed after it.
    /// </summary>
    public void CompleteLoad(IReadOnlyList<RankedEntry> ordered, long snapshotSeq)
    {
        var tree = RankTree.Load(ordered);
        lock (_lock)
        {
            _tree = tree;
            foreach (var change in _pending ?? [])
            {
                if (change.New.Seq > snapshotSeq)
                    Move(change);
            }
            _pending = null;
        }
        _loaded.TrySetResult();
    }

    public void FailLoad(Exception reason) => _loaded.TrySetException(reason);

    private void Move(StatisticChange change)
    {
        if (change.Old is { } previous)
            _tree.Remove(previous);
        _tree.Add(new RankedEntry(change.PlayerId, change.New));
    }
}
