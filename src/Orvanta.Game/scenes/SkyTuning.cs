using System.Numerics;
using Orvanta.Game.World.Spawning;

namespace Orvanta.Game.Scenes;

/// <summary>
/// The sky's ramp. Its obstacles come at either height, so a penguin hangs from the clouds above
/// as often as it stands on those below, and the open sky is tightened to match the cave.
/// </summary>
public static class SkyTuning
{
    public static readonly Vector2 HalfWidthEasy = CaveTuning.HalfWidthEasy;
    public static readonly Vector2 HalfWidthHard = CaveTuning.HalfWidthHard;
    public const float WanderHard = CaveTuning.WanderHard;
    public static readonly Vector2 WanderWavelengths = CaveTuning.WanderWavelengths;
    public static readonly Vector2 ObstacleReachEasy = CaveTuning.ObstacleReachEasy;
    public static readonly Vector2 ObstacleReachHard = CaveTuning.ObstacleReachHard;

    /// <summary>
    /// Obstacles reach their furthest sooner than in the cave: the sky's walls leave more room, so a
    /// blind straight line lasted longer here, while a bird or a jet that reads the sky gets by.
    /// </summary>
    public const float ObstacleReachFullAt = 0.25f;

    public static readonly Vector2 ObstacleGapEasy = CaveTuning.ObstacleGapEasy;
    public static readonly Vector2 ObstacleGapHard = CaveTuning.ObstacleGapHard;
    public const float EasyUntilDistance = CaveTuning.EasyUntilDistance;
    public const float HardFromDistance = CaveTuning.HardFromDistance;

    /// <summary>An obstacle is put up to this far above or below the middle of the sky.</summary>
    public const float ObstacleSpread = 1f;

    public static RampTuning Ramp() => new()
    {
        EasyUntilDistance = EasyUntilDistance,
        HardFromDistance = HardFromDistance,
        HalfWidthEasy = HalfWidthEasy,
        HalfWidthHard = HalfWidthHard,
        WanderHard = WanderHard,
        WanderWavelengths = WanderWavelengths,
        ObstacleReachEasy = ObstacleReachEasy,
        ObstacleReachHard = ObstacleReachHard,
        ObstacleReachFullAt = ObstacleReachFullAt,
        ObstacleGapEasy = ObstacleGapEasy,
        ObstacleGapHard = ObstacleGapHard,
        ObstacleSpread = ObstacleSpread,
    };
}
