/*
 * Pins down the random generator that replays depend on: its exact bits per seed, its reseeding,
 * and the limits and spread of its integer and float ranges. Statistical tests use fixed seeds, so
 * their outcome is the same on each run and a failure means the generator changed. Sample turns a
 * generator's next draws into an array, which lets two sequences be compared as a whole.
 */
using Orvanta.Engine.Randomness;

namespace Orvanta.Engine.Tests.Randomness;

public sealed class GameRandomTests
{
    private const int Draws = 20_000;

    // Pinned outputs: a change here breaks every recorded replay seed.
    [Theory]
    [InlineData(0UL, new uint[] { 3737715805, 2584255861, 2876756834, 3286328325 })]
    [InlineData(42UL, new uint[] { 1776835114, 4165204688, 17111135, 2317295270 })]
    public void A_seed_always_produces_the_same_bits(ulong seed, uint[] expected)
    {
        var random = new GameRandom(seed);
        var drawn = new uint[expected.Length];
        for (var i = 0; i < drawn.Length; i++)
        {
            drawn[i] = random.NextUInt();
        }

        Assert.Equal(expected, drawn);
    }

    [Fact]
    public void Reseeding_replays_the_sequence_and_other_seeds_differ()
    {
        // Sample advances the generator, so Reseed has to rewind it fully before the next
        // comparison.
        var random = new GameRandom(7);
        var first = Sample(random);

        random.Reseed(8);
        var other = Sample(random);
        random.Reseed(7);

        Assert.Equal(first, Sample(random));
        Assert.Equal(first, Sample(new GameRandom(7)));
        Assert.NotEqual(first, other);
        // Seed still reports 7 after many draws: it is the starting value, not the running state.
        Assert.Equal(7UL, random.Seed);
    }

    [Fact]
    public void An_unchosen_seed_is_reported_so_the_run_can_be_replayed()
    {
        var random = GameRandom.FromEntropy();
        // The replay is built before anything is drawn, so both generators start from the same
        // point.
        var replay = new GameRandom(random.Seed);

        Assert.Equal(Sample(random), Sample(replay));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-5, 5)]
    [InlineData(3, 3)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Whole_number_ranges_stay_in_bounds_and_reach_every_value_of_small_ones(int min, int max)
    {
        var random = new GameRandom(12345);
        var seen = new HashSet<int>();
        for (var i = 0; i < Draws; i++)
        {
            var value = random.Range(min, max);
            // The upper bound is exclusive, except that an empty range such as (3, 3) returns its
            // start.
            Assert.InRange(value, min, max == min ? min : max - 1);
            seen.Add(value);
        }

        // Widening to long matters for the full int range: in int arithmetic the difference would
        // wrap to -1 and pass as a small range.
        if ((long)max - min <= 10)
        {
            // (-5, 5) must show 10 distinct values; (3, 3) has width 0 but still yields one, hence
            // the Max.
            Assert.Equal(Math.Max(1L, (long)max - min), seen.Count);
        }
    }

    [Fact]
    public void Whole_number_draws_are_spread_evenly()
    {
        var random = new GameRandom(99);
        var counts = new int[3];
        for (var i = 0; i < 30_000; i++)
        {
            counts[random.Range(0, 3)]++;
        }

        // 10,000 hits per value are expected, with 5 percent allowed either way.
        Assert.All(counts, count => Assert.InRange(count, 9_500, 10_500));
    }

    [Fact]
    public void A_whole_number_range_ending_below_its_start_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new GameRandom(1).Range(5, 4));
    }

    /// <summary>
    /// The hard cases are reversed bounds, a range so narrow that rounding could step past its end,
    /// and a width of 6e38, which overflows a float.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(5f, 5f)]
    [InlineData(10f, -10f)]
    [InlineData(0.001f, 0.0010001f)]
    [InlineData(-3e38f, 3e38f)]
    public void Number_ranges_include_both_bounds_in_either_order(float a, float b)
    {
        var random = new GameRandom(2024);
        var low = Math.Min(a, b);
        var high = Math.Max(a, b);
        for (var i = 0; i < Draws; i++)
        {
            Assert.InRange(random.Range(a, b), low, high);
        }
    }

    [Fact]
    public void Value_lies_in_zero_to_one_and_covers_both_halves()
    {
        var random = new GameRandom(5);
        var below = 0;
        for (var i = 0; i < Draws; i++)
        {
            var value = random.Value;
            Assert.InRange(value, 0f, 1f);
            below += value < 0.5f ? 1 : 0;
        }

        // Multiplying before dividing keeps the integer limits exact: 9,000 to 11,000 of 20,000.
        Assert.InRange(below, Draws * 45 / 100, Draws * 55 / 100);
    }

    private static int[] Sample(GameRandom random)
    {
        var values = new int[16];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = random.Range(0, 1000);
        }

        return values;
    }
}
