using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Tests.Support;

/// <summary>A clock the test moves by hand; safe to read from the server's threads.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    private long _ticks = DateTime.SpecifyKind(start, DateTimeKind.Utc).Ticks;

    public DateTime UtcNow => new(Interlocked.Read(ref _ticks), DateTimeKind.Utc);

    public void Set(DateTime utc) => Interlocked.Exchange(ref _ticks, DateTime.SpecifyKind(utc, DateTimeKind.Utc).Ticks);

    public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
}
