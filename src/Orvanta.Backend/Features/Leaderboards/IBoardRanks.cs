namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>
/// Board positions, kept beside the durable rows: in this process (<see cref="BoardRanks"/>) or
/// in Redis sorted sets shared by every server (<see cref="RedisBoardRanks"/>).
/// </summary>
internal interface IBoardRanks
{
    /// <summary>Starts making the current distance boards ready, so the first reads find them so.</summary>
    void Preload();

    /// <summary>
    /// Whether every change is noted in rank_outbox inside its write transaction: ranks kept outside
    /// this process catch up from there on changes whose server died between the commit and applying them.
    /// </summary>
    bool NotesChanges { get; }

    /// <summary>Applies committed changes; where the ranks live in this process it runs at the write gate, in commit order.</summary>
    ValueTask ApplyAsync(IReadOnlyList<StatisticChange> changes);

    /// <summary>
    /// Where a player stands, with up to <paramref name="reach"/> entries on each side where the
    /// ranks can name them (else the caller reads the neighbours from the database). A player
    /// without an entry (<paramref name="key"/> null) stands after everyone; the window is then the board's last entries.
    /// </summary>
    Task<BoardNeighbourhood> AroundAsync(string name, int version, long playerId, RankKey? key, int reach, CancellationToken cancellationToken);

    /// <summary>
    /// Where a player with an entry stands and the entries within <paramref name="reach"/> on each
    /// side, from the ranks alone; null where the ranks cannot tell it so (then <see cref="AroundAsync"/>
    /// with the player's entry from the database does).
    /// </summary>
    Task<OwnNeighbourhood?> AroundOwnAsync(string name, int version, long playerId, int reach, CancellationToken cancellationToken);

    /// <summary>The entries of a page, or null where the database serves pages itself.</summary>
    Task<IReadOnlyList<RankedEntry>?> PageAsync(string name, int version, int start, int count, CancellationToken cancellationToken);
}
