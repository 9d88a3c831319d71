using Orvanta.Game.World.Spawning;

namespace Orvanta.Game.Scenes;

/// <summary>
/// The sky's ramp: the cave's, except that its obstacles come at either height, so a penguin hangs
/// from the clouds above as often as it stands on those below, and reach their furthest sooner.
/// </summary>
public static class SkyTuning
{
    /// <summary>
    /// Obstacles reach their furthest sooner than in the cave: the sky's walls leave more room, so a
    /// blind straight line lasted longer here, while a bird or a jet that reads the sky gets by.
    /// </summary>
    public const float ObstacleReachFullAt = 0.25f;

    /// <summary>An obstacle is put up to this far above or below the middle of the sky.</summary>
    public const float ObstacleSpread = 1f;

    public static RampTuning Ramp()
    {
        var ramp = CaveTuning.Ramp();
        ramp.ObstacleReachFullAt = ObstacleReachFullAt;
        ramp.ObstacleSpread = ObstacleSpread;
        return ramp;
    }
}
