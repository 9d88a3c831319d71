using Orvanta.Backend.Infrastructure;

namespace Orvanta.Bench;

/// <summary>The system clock moved by a fixed offset, so a bench can reach a reset boundary when it wants.</summary>
public sealed class ShiftedClock(TimeSpan offset) : IClock
{
    public TimeSpan Offset { get; } = offset;

    public DateTime UtcNow => DateTime.UtcNow + Offset;
}
