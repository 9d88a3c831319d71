namespace Orvanta.Engine.Tests.Support;

/// <summary>A clock that stays at the moment it was given.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public static readonly DateTimeOffset Moment = new(2025, 3, 14, 15, 9, 26, 535, TimeSpan.Zero);

    public FixedClock()
        : this(Moment)
    {
    }

    public override DateTimeOffset GetUtcNow() => now;
}
