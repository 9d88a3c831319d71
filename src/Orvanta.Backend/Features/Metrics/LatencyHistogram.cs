namespace Orvanta.Backend.Features.Metrics;

/// <summary>Request times of one operation in fixed buckets (seconds), as a cumulative histogram reports them.</summary>
internal sealed class LatencyHistogram
{
    /// <summary>Upper bounds from a fast cached read to a slow password hash; slower ones land in +Inf only.</summary>
    public static readonly double[] Bounds = [0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5];

    private readonly long[] _buckets = new long[Bounds.Length];
    private readonly Lock _lock = new();
    private long _count;
    private double _sum;

    public void Add(TimeSpan elapsed)
    {
        var seconds = elapsed.TotalSeconds;
        lock (_lock)
        {
            _count++;
            _sum += seconds;
            for (var i = 0; i < Bounds.Length; i++)
            {
                if (seconds <= Bounds[i])
                {
                    _buckets[i]++;
                    break;
                }
            }
        }
    }

    /// <summary>Cumulative counts per bound, then the total count and the sum of seconds, all from one moment.</summary>
    public (long[] Cumulative, long Count, double Sum) Read()
    {
        lock (_lock)
        {
            var cumulative = new long[Bounds.Length];
            long running = 0;
            for (var i = 0; i < Bounds.Length; i++)
            {
                running += _buckets[i];
                cumulative[i] = running;
            }
            return (cumulative, _count, _sum);
        }
    }
}
