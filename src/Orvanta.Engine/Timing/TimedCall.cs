using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Timing;

internal sealed class TimedCall
{
    public TimedCall(Behaviour owner, string operationName, Action action, double dueAt, float interval)
    {
        Owner = owner;
        OperationName = operationName;
        Action = action;
        DueAt = dueAt;
        Interval = interval;
    }

    public Behaviour Owner { get; }

    public string OperationName { get; }

    public Action Action { get; }

    public double DueAt { get; set; }

    /// <summary>Seconds between repeats; below zero for a single call.</summary>
    public float Interval { get; }

    public bool IsCancelled { get; set; }
}
