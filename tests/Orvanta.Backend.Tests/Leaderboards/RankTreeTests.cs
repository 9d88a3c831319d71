/*
 * Exercises the in-memory ranking directly, without a backend. RankTree receives the same random
 * changes as a sorted list, and AssertSame compares the two by count, entry, position and range.
 * BoardRank is handed changes before CompleteLoad supplies its snapshot, and must end with the
 * board that results when the changes newer than the snapshot are applied on top. Keys sort best
 * first: higher value, then lower sequence.
 */
using Orvanta.Backend.Features.Leaderboards;

namespace Orvanta.Backend.Tests.Leaderboards;

/// <summary>The rank tree against a plain sorted list, through loads, splits, removals down to empty, and changes during a load.</summary>
public sealed class RankTreeTests
{
    /// <summary>
    /// Compares keys alone and ignores the player id, so a binary search finds an entry by its
    /// place on the board.
    /// </summary>
    private static readonly Comparer<RankedEntry> ByKey = Comparer<RankedEntry>.Create((a, b) => a.Key.CompareTo(b.Key));

    [Theory]
    [InlineData(0, 20_000)]
    [InlineData(1, 20_000)]
    [InlineData(50_000, 30_000)]
    public void Positions_and_keys_match_a_sorted_list_through_random_moves(int loaded, int moves)
    {
        // The seed comes from the test's own arguments, so a failing run repeats with the same
        // steps.
        var random = new Random(loaded + moves);
        var reference = new List<RankedEntry>();
        // Each new key takes the next sequence number. Values collide often, but keys never do,
        // which is why Add and Remove must return true below and Insert always finds a free place.
        long seq = 0;
        for (var i = 0; i < loaded; i++)
            reference.Add(new RankedEntry(random.Next(1, 1_000_000), new RankKey(random.Next(0, 1_000), ++seq)));
        reference.Sort(ByKey);
        var tree = RankTree.Load(reference);

        for (var step = 0; step < moves; step++)
        {
            // Mostly improvements of a present entry, some new entries, some removals.
            var roll = random.Next(10);
            // Rolls 0 to 5 improve an entry, 6 to 8 add one, and 9 removes one. On an empty list a
            // low roll falls through to adding, so the run that starts from nothing can grow, and
            // a 9 does nothing.
            if (roll < 6 && reference.Count > 0)
            {
                var old = reference[random.Next(reference.Count)];
                // An improvement is a removal under the old key and an insertion under a higher
                // value with a fresh sequence, so the entry goes behind others already at that
                // value.
                var now = old with { Key = new RankKey(old.Key.Value + random.Next(1, 50), ++seq) };
                Assert.True(tree.Remove(old.Key));
                Assert.True(tree.Add(now));
                reference.Remove(old);
                Insert(reference, now);
            }
            else if (roll < 9)
            {
                var entry = new RankedEntry(random.Next(1, 1_000_000), new RankKey(random.Next(0, 1_000), ++seq));
                Assert.True(tree.Add(entry));
                Insert(reference, entry);
            }
            else if (reference.Count > 0)
            {
                var gone = reference[random.Next(reference.Count)];
                Assert.True(tree.Remove(gone.Key));
                reference.Remove(gone);
            }
            if (step % 997 == 0)
                AssertSame(reference, tree, random);
        }
        AssertSame(reference, tree, random);

        // Once emptied entry by entry, the tree must still work: removing from it returns false,
        // and adding succeeds. A second entry with the same key is refused although its player
        // differs, and player 7 stays.
        foreach (var entry in reference.ToArray())
            Assert.True(tree.Remove(entry.Key));
        Assert.Equal(0, tree.Count);
        Assert.False(tree.Remove(new RankKey(1, 1)));
        Assert.True(tree.Add(new RankedEntry(7, new RankKey(1, 1))));
        Assert.False(tree.Add(new RankedEntry(8, new RankKey(1, 1))));
        Assert.Equal(1, tree.Count);
        Assert.Equal(7, tree.At(0).PlayerId);
    }

    [Fact]
    public void Changes_committed_while_a_board_loads_are_replayed_once_and_only_when_the_snapshot_missed_them()
    {
        var board = new BoardRank();
        // Seen by the snapshot (sequence 3 and below) and after it.
        board.Apply(new StatisticChange("distance", 0, 3, null, new RankKey(30, 3)));
        // Sequence 3 is already in the snapshot and must be skipped. Sequences 4 and 5 are newer:
        // player 1 moves from 10 to 50, and player 5 enters with 5. The board becomes 50, 30, 20,
        // 5.
        board.Apply(new StatisticChange("distance", 0, 1, new RankKey(10, 1), new RankKey(50, 4)));
        board.Apply(new StatisticChange("distance", 0, 5, null, new RankKey(5, 5)));
        Assert.False(board.Loaded.IsCompleted);

        board.CompleteLoad([new RankedEntry(3, new RankKey(30, 3)), new RankedEntry(2, new RankKey(20, 2)), new RankedEntry(1, new RankKey(10, 1))],
            snapshotSeq: 3);

        Assert.True(board.Loaded.IsCompletedSuccessfully);
        Assert.Equal(4, board.Count);
        Assert.Equal([1L, 3, 2, 5], board.Page(0, 10).Select(e => e.PlayerId));
        Assert.Equal(3, board.Position(new RankKey(5, 5)));
        // After loading, a change takes effect at once: player 5 goes from last to first and the
        // count stays at 4.
        board.Apply(new StatisticChange("distance", 0, 5, new RankKey(5, 5), new RankKey(60, 6)));
        Assert.Equal(4, board.Count);
        Assert.Equal([5L, 1, 3, 2], board.Page(0, 10).Select(e => e.PlayerId));

        // A player's neighbours, and the last entries for a player without one.
        var around = board.Around(new RankKey(30, 3), reach: 1);
        // The board is now 60, 50, 30, 20, so 30 stands at 2 and a reach of one starts the window
        // at 1.
        Assert.Equal((2, 1), (around.Position, around.WindowStart));
        Assert.Equal([1L, 3, 2], around.Window!.Select(e => e.PlayerId));
        // Without a key the position is the count, 4, and the window holds the last three entries,
        // starting at 1.
        var absent = board.Around(null, reach: 3);
        Assert.Equal((4, 1), (absent.Position, absent.WindowStart));
        Assert.Equal([1L, 3, 2], absent.Window!.Select(e => e.PlayerId));
    }

    [Fact]
    public void A_long_list_of_changes_made_during_a_load_is_replayed_in_rounds_to_the_same_board()
    {
        var board = new BoardRank();
        // Players 1..300 each improve once after the snapshot (sequence 300) was taken.
        for (var player = 1; player <= 300; player++)
            board.Apply(new StatisticChange("distance", 0, player, new RankKey(player, player), new RankKey(1_000 + player, 300 + player)));
        // The snapshot is listed best first, as in the shorter load: player 300 with value 300
        // leads.
        var loaded = Enumerable.Range(1, 300).Reverse().Select(p => new RankedEntry(p, new RankKey(p, p))).ToList();

        board.CompleteLoad(loaded, snapshotSeq: 300);

        // A count of 300 shows that the old keys went as the new ones came. Everyone gained 1,000,
        // so the order is unchanged and player 300 leads with 1,300.
        Assert.Equal(300, board.Count);
        Assert.Equal(Enumerable.Range(1, 300).Reverse().Select(p => (long)p), board.Page(0, 300).Select(e => e.PlayerId));
        Assert.Equal(0, board.Position(new RankKey(1_300, 600)));
    }

    private static void Insert(List<RankedEntry> list, RankedEntry entry)
    {
        // For a missing key BinarySearch returns the complement of the insertion index. A key
        // already present would make ~at negative, and Insert would throw.
        var at = list.BinarySearch(entry, ByKey);
        list.Insert(~at, entry);
    }

    private static void AssertSame(List<RankedEntry> reference, RankTree tree, Random random)
    {
        Assert.Equal(reference.Count, tree.Count);
        for (var probe = 0; probe < 200 && reference.Count > 0; probe++)
        {
            var index = random.Next(reference.Count);
            Assert.Equal(reference[index], tree.At(index));
            Assert.Equal(index, tree.Position(reference[index].Key));
            // A key that is not on the board stands where it would be inserted.
            var absent = new RankedEntry(0, new RankKey(random.Next(0, 1_100), long.MaxValue - probe));
            // The sequence is far above any handed out, so this key is absent and stands behind
            // all entries of its value.
            Assert.Equal(~reference.BinarySearch(absent, ByKey), tree.Position(absent.Key));
            // Ranges cross leaves and run past the end.
            var count = random.Next(0, 300);
            var range = new List<RankedEntry>();
            tree.CopyRange(index, count, range);
            // GetRange throws past the end, so the expected count is cut to what remains;
            // CopyRange has to stop there by itself.
            Assert.Equal(reference.GetRange(index, Math.Min(count, reference.Count - index)), range);
        }
    }
}
