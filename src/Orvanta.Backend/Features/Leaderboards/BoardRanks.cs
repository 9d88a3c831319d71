using System.Collections.Concurrent;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Data;
using Orvanta.Backend.Features.Statistics;

namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// Rank order of the boards in memory, kept in step with every committed statistics write and
/// loaded from a read snapshot of the database in the background, beside the writers. Committed
/// changes also retire the cached board pages. This holds while one server process writes the
/// database, through its write gate, which the host makes sure of.
/// </summary>
internal sealed class BoardRanks(Database database, BoardPageCache pages, StatisticVersions versions) : IBoardRanks
{
    private static readonly string[] Boards = [StatisticNames.Distance, StatisticNames.DistanceWeekly, StatisticNames.DistanceDaily];

    private readonly ConcurrentDictionary<(string Name, int Version), BoardRank> _boards = new();

    /// <summary>Starts loading the current versions of the distance boards, so the first reads find them ready.</summary>
    public void Preload()
    {
        foreach (var name in Boards)
            _ = Board(name, versions.Current(StatisticCatalog.Get(name, "name").Reset));
    }

    public async ValueTask<BoardRank> GetAsync(string name, int version, CancellationToken cancellationToken)
    {
        var board = Board(name, version);
        await board.Loaded.WaitAsync(cancellationToken);
        return board;
    }

    // Nothing outlives this process here, so nothing needs noting with the commit.
    public bool NotesChanges => false;

    /// <summary>Applies committed changes; runs at the write gate, right after the commit.</summary>
    public async ValueTask ApplyAsync(IReadOnlyList<StatisticChange> changes)
    {
        foreach (var change in changes)
        {
            if (_boards.TryGetValue((change.Name, change.Version), out var board))
                board.Apply(change);
        }
        if (changes.Count > 0)
            await pages.InvalidateAsync();
    }

    public async Task<BoardNeighbourhood> AroundAsync(string name, int version, long playerId, RankKey? key, int reach,
        CancellationToken cancellationToken)
    {
        var board = await GetAsync(name, version, cancellationToken);
        return board.Around(key, reach);
    }

    // The database holds the player's entry and profile; the page cache's names serve shared ranks only.
    public Task<OwnNeighbourhood?> AroundOwnAsync(string name, int version, long playerId, int reach, CancellationToken cancellationToken) =>
        Task.FromResult<OwnNeighbourhood?>(null);

    public async Task<IReadOnlyList<RankedEntry>?> PageAsync(string name, int version, int start, int count, CancellationToken cancellationToken)
    {
        var board = await GetAsync(name, version, cancellationToken);
        return board.Page(start, count);
    }

    private BoardRank Board(string name, int version)
    {
        if (_boards.TryGetValue((name, version), out var board))
            return board;
        var created = new BoardRank();
        board = _boards.GetOrAdd((name, version), created);
        if (board != created)
            return board;
        // Boards of versions that have ended are not asked for again.
        foreach (var key in _boards.Keys)
        {
            if (key.Name == name && key.Version < version)
                _boards.TryRemove(key, out _);
        }
        // Registered first, loaded second: every commit from here on reaches the board's list of changes.
        _ = Task.Run(() => Load(name, version, created));
        return created;
    }

    private static IEnumerable<RankedEntry> Entries(System.Data.Common.DbDataReader reader)
    {
        while (reader.Read())
            yield return new RankedEntry(reader.GetInt64(2), new RankKey(reader.GetInt32(0), reader.GetInt64(1)));
    }

    private void Load(string name, int version, BoardRank board)
    {
        try
        {
            using var connection = database.Open();
            using var snapshot = database.BeginSnapshot(connection);
            var seq = database.SnapshotSequence(connection, snapshot);
            using var command = connection.Command(snapshot,
                "SELECT value, reached_seq, player_id FROM statistics WHERE name = @name AND version = @version ORDER BY value DESC, reached_seq ASC",
                ("@name", name), ("@version", version));
            using var reader = command.ExecuteReader();
            board.CompleteLoad(Entries(reader), seq);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException)
        {
            // A later read tries again.
            _boards.TryRemove(new KeyValuePair<(string, int), BoardRank>((name, version), board));
            board.FailLoad(e);
        }
    }
}
