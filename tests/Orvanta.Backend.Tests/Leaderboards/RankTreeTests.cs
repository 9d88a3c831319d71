using Orvanta.Backend.Features.Leaderboards;

namespace Orvanta.Backend.Tests.Leaderboards;

/// <summary>The rank tree against a plain sorted list, through loads, splits, removals down to empty, and changes during a load.</summary>
public sealed class RankTreeTests
{
    [Theory]
    [InlineData(0, 20_000)]
    [InlineData(1, 20_000)]
    [InlineData(50_000, 30_000)]
    public void Positions_and_keys_match_a_sorted_list_through_random_moves(int loaded, int moves)
    {
        var random = new Random(loaded + moves);
        var reference = new List<RankKey>();
        long seq = 0;
        for (var i = 0; i < loaded; i++)
            reference.Add(new RankKey(random.Next(0, 1_000), ++seq));
        reference.Sort();
        var tree = RankTree.Load(reference);

        for (var step = 0; step < moves; step++)
        {
            // Mostly improvements of a present entry, some new entries, some removals.
            var roll = random.Next(10);
            if (roll < 6 && reference.Count > 0)
            {
                var old = reference[random.Next(reference.Count)];
                var now = new RankKey(old.Value + random.Next(1, 50), ++seq);
                Assert.True(tree.Remove(old));
                Assert.True(tree.Add(now));
                reference.Remove(old);
                Insert(reference, now);
            }
            else if (roll < 9)
            {
                var key = new RankKey(random.Next(0, 1_000), ++seq);
                Assert.True(tree.Add(key));
                Insert(reference, key);
            }
            else if (reference.Count > 0)
            {
                var gone = reference[random.Next(reference.Count)];
                Assert.True(tree.Remove(gone));
                reference.Remove(gone);
            }
            if (step % 997 == 0)
                AssertSame(reference, tree, random);
        }
        AssertSame(reference, tree, random);

        foreach (var key in reference.ToArray())
            Assert.True(tree.Remove(key));
        Assert.Equal(0, tree.Count);
        Assert.False(tree.Remove(new RankKey(1, 1)));
        Assert.True(tree.Add(new RankKey(1, 1)));
        Assert.False(tree.Add(new RankKey(1, 1)));
        Assert.Equal(1, tree.Count);
    }

    [Fact]
    public void Changes_committed_while_a_board_loads_are_replayed_once_and_only_when_the_snapshot_missed_them()
    {
        var board = new BoardRank();
        // Seen by the snapshot (sequence 3 and below) and after it.
        board.Apply(new StatisticChange("distance", 0, 1, null, new RankKey(30, 3)));
        board.Apply(new StatisticChange("distance", 0, 1, new RankKey(10, 1), new RankKey(50, 4)));
        board.Apply(new StatisticChange("distance", 0, 1, null, new RankKey(5, 5)));
        Assert.False(board.Loaded.IsCompleted);

        board.CompleteLoad([new RankKey(30, 3), new RankKey(20, 2), new RankKey(10, 1)], snapshotSeq: 3);

        Assert.True(board.Loaded.IsCompletedSuccessfully);
        Assert.Equal(4, board.Count);
        Assert.Equal(0, board.Position(new RankKey(50, 4)));
        Assert.Equal(1, board.Position(new RankKey(30, 3)));
        Assert.Equal(3, board.Position(new RankKey(5, 5)));
        board.Apply(new StatisticChange("distance", 0, 1, new RankKey(5, 5), new RankKey(60, 6)));
        Assert.Equal(0, board.Position(new RankKey(60, 6)));
        Assert.Equal(4, board.Count);
    }

    private static void Insert(List<RankKey> list, RankKey key)
    {
        var at = list.BinarySearch(key);
        list.Insert(~at, key);
    }

    private static void AssertSame(List<RankKey> reference, RankTree tree, Random random)
    {
        Assert.Equal(reference.Count, tree.Count);
        for (var probe = 0; probe < 200 && reference.Count > 0; probe++)
        {
            var index = random.Next(reference.Count);
            Assert.Equal(reference[index], tree.At(index));
            Assert.Equal(index, tree.Position(reference[index]));
            // A key that is not on the board stands where it would be inserted.
            var absent = new RankKey(random.Next(0, 1_100), long.MaxValue - probe);
            Assert.Equal(~reference.BinarySearch(absent), tree.Position(absent));
        }
    }
}
