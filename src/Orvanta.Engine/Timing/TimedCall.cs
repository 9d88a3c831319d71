using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Timing;

internal sealed class TimedCall
{
    public TimedCall(Behaviour owner, string operationName, Action action, long dueAt, float interval)
    {
        Owner = owner;
        OperationName = operationName;
        Action = action;
        DueAt = dueAt;
        Interval = interval;
        IntervalTicks = interval < 0f ? -1L : GameClock.ToTicks(interval);
    }

    public Behaviour Owner { get; }

    public string OperationName { get; }

    public Action Action { get; }

    /// <summary>The game-clock tick at which the call is due.</summary>
    public long DueAt { get; set; }

    /// <summary>Seconds between repeats; below zero for a single call.</summary>
    public float Interval { get; }

    /// <summary>The interval in game-clock ticks; below zero for a single call.</summary>
    public long IntervalTicks { get; }

    public bool IsCancelled { get; set; }
}
