namespace Orvanta.Game.World.Spawning;

/// <summary>
/// A recycler for cave walls. At game over they stay through the explosion, so the death plays
/// out in a cave that is still there, and go once the results cover the scene, before a retry can
/// lay out a fresh entrance.
/// </summary>
public class OutOfBoundsRecycleCave : OutOfBoundsRecycle
{
    public const float WallGameOverDelay = 1f;

    protected override void OnGameOver()
    {
        if (!IsInvokePending(nameof(Recycle)))
        {
            Invoke(nameof(Recycle), WallGameOverDelay);
        }
    }
}
