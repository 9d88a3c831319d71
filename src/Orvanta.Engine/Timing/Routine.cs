using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Timing;

/// <summary>A running delayed routine. Stop it through its handle or its owner.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal IEnumerator<Wait> Body { get; }

    internal Wait Waiting { get; set; }

    /// <summary>The clock tick (game or real, by the wait) at which the routine goes on.</summary>
    internal long ResumeAt { get; set; }

    internal long LastRunFrame { get; set; }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }
        IsRunning = false;
        Owner.RunningRoutines--;
        Body.Dispose();
    }
}
