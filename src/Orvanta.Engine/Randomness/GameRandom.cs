using System.Numerics;
using System.Security.Cryptography;

namespace Orvanta.Engine.Randomness;

/// <summary>
/// The one seedable random source of a run. The generator is our own xoshiro128** (seeded
/// through SplitMix64), so a seed replays the same sequence on every runtime version and
/// machine; no call allocates. Not thread-safe: it belongs to the main loop.
/// </summary>
public sealed class GameRandom
{
    private const float MaxValueStep = (1 << 24) - 1;

    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public GameRandom(ulong seed)
    {
        Reseed(seed);
    }

    /// <summary>The seed the current sequence started from; log it to replay a run.</summary>
    public ulong Seed { get; private set; }

    /// <summary>A value in 0..1, both ends included.</summary>
    public float Value => (NextUInt() >> 8) / MaxValueStep;

    /// <summary>A source with a seed nobody chose, for runs that need not replay.</summary>
    public static GameRandom FromEntropy()
    {
        Span<byte> bytes = stackalloc byte[sizeof(ulong)];
        RandomNumberGenerator.Fill(bytes);
        return new GameRandom(BitConverter.ToUInt64(bytes));
    }

    /// <summary>Starts the sequence of <paramref name="seed"/> again from its beginning.</summary>
    public void Reseed(ulong seed)
    {
        Seed = seed;
        var mixer = seed;
        var first = SplitMix64(ref mixer);
        var second = SplitMix64(ref mixer);
        _s0 = (uint)first;
        _s1 = (uint)(first >> 32);
        _s2 = (uint)second;
        _s3 = (uint)(second >> 32);
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>
    /// A whole number from <paramref name="minInclusive"/> up to but not including
    /// <paramref name="maxExclusive"/>, every value equally likely. An empty range
    /// (max equal to min) answers min.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">max is below min.</exception>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive < minInclusive)
        {
            throw new ArgumentOutOfRangeException(nameof(maxExclusive), maxExclusive, $"The range's end lies below its start {minInclusive}.");
        }

        var span = (uint)((long)maxExclusive - minInclusive);
        if (span == 0)
        {
            return minInclusive;
        }

        // Lemire's multiply-and-reject: unbiased without a division in the common case.
        var product = (ulong)NextUInt() * span;
        var low = (uint)product;
        if (low < span)
        {
            var threshold = (0u - span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }

        return (int)(minInclusive + (long)(product >> 32));
    }

    /// <summary>
    /// A number between <paramref name="minInclusive"/> and <paramref name="maxInclusive"/>,
    /// both included; the bounds may come in either order.
    /// </summary>
    public float Range(float minInclusive, float maxInclusive)
    {
        var value = minInclusive + ((maxInclusive - minInclusive) * Value);
        return minInclusive <= maxInclusive
            ? Math.Clamp(value, minInclusive, maxInclusive)
            : Math.Clamp(value, maxInclusive, minInclusive);
    }

    private static ulong SplitMix64(ref ulong state)
    {
        state += 0x9E3779B97F4A7C15UL;
        var z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
