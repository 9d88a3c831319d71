namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// One board (one version of one statistic) in rank order, so a position, a page and the
/// neighbours of a player are walks down a <see cref="RankTree"/> instead of index walks of the
/// database. While the board loads, committed changes wait in a list and are replayed onto the
/// loaded entries, so writers never wait for a load.
/// </summary>
internal sealed class BoardRank
{
    // Changes a load may replay under the lock, where writers wait for it.
    private const int LastRound = 64;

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
                Move(_tree, change);
        }
    }

    /// <summary>
    /// Takes the entries read in one snapshot of the database (as they are read: no list of them is
    /// kept), whose last statistic sequence number was <paramref name="snapshotSeq"/>, and replays
    /// the changes committed after it. The tree is
    /// built and the changes replayed aside, a round at a time while writers go on adding to the
    /// list; only the last few changes are replayed under the lock, where the new tree goes live.
    /// </summary>
    public void CompleteLoad(IEnumerable<RankedEntry> ordered, long snapshotSeq)
    {
        var tree = RankTree.Load(ordered);
        List<StatisticChange> round;
        lock (_lock)
            (round, _pending) = (_pending ?? [], []);
        while (round.Count > LastRound)
        {
            Replay(tree, round, snapshotSeq);
            lock (_lock)
                (round, _pending) = (_pending ?? [], []);
        }
        lock (_lock)
        {
            Replay(tree, round, snapshotSeq);
            Replay(tree, _pending ?? [], snapshotSeq);
            _tree = tree;
            _pending = null;
        }
        _loaded.TrySetResult();
    }

    public void FailLoad(Exception reason) => _loaded.TrySetException(reason);

    private static void Replay(RankTree tree, List<StatisticChange> changes, long snapshotSeq)
    {
        foreach (var change in changes)
        {
            if (change.New.Seq > snapshotSeq)
                Move(tree, change);
        }
    }

    private static void Move(RankTree tree, StatisticChange change)
    {
        if (change.Old is { } previous)
            tree.Remove(previous);
        tree.Add(new RankedEntry(change.PlayerId, change.New));
    }
}
