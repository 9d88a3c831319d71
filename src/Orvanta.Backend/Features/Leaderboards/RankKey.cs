namespace Orvanta.Backend.Features.Leaderboards;

/// <summary>Where an entry stands: higher values first, equal values by who reached them first (lower sequence number).</summary>
internal readonly record struct RankKey(int Value, long Seq) : IComparable<RankKey>
{
    public int CompareTo(RankKey other)
    {
        var byValue = other.Value.CompareTo(Value);
        return byValue != 0 ? byValue : Seq.CompareTo(other.Seq);
    }
}
