using System.Collections.Concurrent;
using Orvanta.Backend.Data;

namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// Rank order of the boards in memory, loaded from the database at first use and kept in step
/// with every committed statistics write. Loading and applying both happen at the database's write
/// gate, so no write can fall between them. Committed changes also retire the cached board pages. This holds while one server process owns the database
/// file, as the write gate already requires.
/// </summary>
internal sealed class BoardRanks(Database database, BoardPageCache pages)
{
    private readonly ConcurrentDictionary<(string Name, int Version), BoardRank> _boards = new();

    public async ValueTask<BoardRank> GetAsync(string name, int version, CancellationToken cancellationToken)
    {
        if (_boards.TryGetValue((name, version), out var board))
            return board;
        return await database.WriteAsync((connection, transaction) =>
        {
            if (_boards.TryGetValue((name, version), out var loaded))
                return loaded;
            var keys = new List<RankKey>();
            using (var command = connection.Command(transaction,
                "SELECT value, reached_seq FROM statistics WHERE name = $name AND version = $version ORDER BY value DESC, reached_seq ASC",
                ("$name", name), ("$version", version)))
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read())
                    keys.Add(new RankKey(reader.GetInt32(0), reader.GetInt64(1)));
            }
            // Boards of versions that have ended are not asked for again.
            foreach (var key in _boards.Keys)
            {
                if (key.Name == name && key.Version < version)
                    _boards.TryRemove(key, out _);
            }
            var created = new BoardRank(keys);
            _boards[(name, version)] = created;
            return created;
        }, cancellationToken);
    }

    /// <summary>Applies committed changes; runs at the write gate, right after the commit.</summary>
    public void Apply(IReadOnlyList<StatisticChange> changes)
    {
        if (changes.Count > 0)
            pages.Invalidate();
        foreach (var change in changes)
        {
            if (_boards.TryGetValue((change.Name, change.Version), out var board))
                board.Move(change.Old, change.New);
        }
    }
}
