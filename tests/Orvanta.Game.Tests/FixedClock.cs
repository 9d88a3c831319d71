namespace Orvanta.Game.Tests;

/// <summary>A wall clock that stays at the moment it was given.</summary>
public sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
