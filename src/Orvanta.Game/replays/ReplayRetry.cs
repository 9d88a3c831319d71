using Orvanta.Engine.Objects;

namespace Orvanta.Game.Replays;

/// <summary>
/// Plays a retry that a click made: a click is handled before the frame's physics steps, and a
/// new component's first-frame hook runs there too, so the replayed retry meets the same steps.
/// </summary>
public class ReplayRetry : Behaviour
{
    protected override void OnFirstFrame()
    {
        ReplayPlayer.Retry();
        Destroy(this);
    }
}
