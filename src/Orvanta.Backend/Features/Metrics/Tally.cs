namespace Orvanta.Backend.Features.Metrics;

/// <summary>A counter many requests bump at once.</summary>
internal sealed class Tally
{
    private long _count;

    public long Value => Interlocked.Read(ref _count);

    public void Add() => Interlocked.Increment(ref _count);
}
