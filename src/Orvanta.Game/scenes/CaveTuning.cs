using System.Numerics;
using Orvanta.Game.World.Spawning;

namespace Orvanta.Game.Scenes;

/// <summary>
/// The numbers that make the cave fair: gentle for the first twenty seconds, then narrowing,
/// wandering and reaching in, hard after two minutes. The level's speed and the layout of the
/// scene are shared with the sky, whose ramp has numbers of its own.
/// </summary>
public static class CaveTuning
{
    public const float InitialSpeed = 6f;
    public const float MaximumSpeed = 16f;

    /// <summary>About two minutes from the initial to the maximum speed.</summary>
    public const float SpeedAcceleration = 0.08f;

    public const float VehicleX = -5f;

    /// <summary>How far a wall reaches from its surface into the rock (or cloud) behind it.</summary>
    public const float WallDepth = 8f;
    public const float WallSpawnerX = 13f;

    /// <summary>Where the ceiling's and the floor's surface start, and the cave entrance stands.</summary>
    public const float CeilingY = 3.6f;
    public const float FloorY = -3.6f;

    /// <summary>Distance from the passage's middle line to a wall's surface, easy then hard.</summary>
    public static readonly Vector2 HalfWidthEasy = new(3.2f, 3.9f);
    public static readonly Vector2 HalfWidthHard = new(2.35f, 2.95f);

    /// <summary>How far the middle line wanders at full difficulty, and the two wavelengths it wanders over.</summary>
    public const float WanderHard = 1.8f;
    public static readonly Vector2 WanderWavelengths = new(70f, 26f);

    public const float ObstacleSpawnerX = 12f;

    /// <summary>Share of the passage an obstacle reaches across.</summary>
    public static readonly Vector2 ObstacleReachEasy = new(0.12f, 0.3f);
    public static readonly Vector2 ObstacleReachHard = new(0.3f, 0.66f);

    /// <summary>Obstacles reach their furthest well before the rest of the cave is at its hardest.</summary>
    public const float ObstacleReachFullAt = 0.38f;
    public static readonly Vector2 ObstacleGapEasy = new(14f, 20f);
    public static readonly Vector2 ObstacleGapHard = new(9f, 14f);

    /// <summary>Distance flown at about 20 s and at about 120 s of a run.</summary>
    public const float EasyUntilDistance = 135f;
    public const float HardFromDistance = 1300f;

    /// <summary>Where the sky's cloud walls usually end: a cloud penguin reaches a little past them.</summary>
    public const float SkyTopY = 3.2f;
    public const float SkyBottomY = -3.2f;

    /// <summary>The cave's ramp.</summary>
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
        ObstacleSpread = 0f,
    };

    public const float CoinSpawnerX = 12.5f;
    public const float BonusSpawnerX = 12.5f;
    public const float BonusSpeedFactor = 1.5f;
    public const float BonusDuration = 3f;
}
