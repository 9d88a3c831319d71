using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Timing;

/// <summary>One scheduled call; the scheduler reuses these, so scheduling allocates nothing once warm.</summary>
internal sealed class TimedCall
{
    public Behaviour Owner { get; private set; } = null!;

    public string OperationName { get; private set; } = string.Empty;

    /// <summary>The operation, called with its owner.</summary>
    public Action<Behaviour> Action { get; private set; } = null!;

    /// <summary>The game-clock tick at which the call is due.</summary>
    public long DueAt { get; set; }

    /// <summary>Seconds between repeats; below zero for a single call.</summary>
    public float Interval { get; private set; }

    /// <summary>The interval in game-clock ticks; below zero for a single call.</summary>
    public long IntervalTicks { get; private set; }

    public bool IsCancelled { get; set; }

    public TimedCall Set(Behaviour owner, string operationName, Action<Behaviour> action, long dueAt, float interval)
    {
        Owner = owner;
        OperationName = operationName;
        Action = action;
        DueAt = dueAt;
        Interval = interval;
        IntervalTicks = interval < 0f ? -1L : GameClock.ToTicks(interval);
        IsCancelled = false;
        return this;
    }

    /// <summary>Lets go of the owner once the call is done, so a reused record keeps nothing alive.</summary>
    public void Clear()
    {
        Owner = null!;
        Action = null!;
    }
}
