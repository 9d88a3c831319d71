using System.Numerics;

namespace Orvanta.Game.Scenes;

/// <summary>The numbers that make the cave fair: gentle for the first twenty seconds, hard after two minutes.</summary>
public static class CaveTuning
{
    public const float InitialSpeed = 6f;
    public const float MaximumSpeed = 16f;

    /// <summary>About two minutes from the initial to the maximum speed.</summary>
    public const float SpeedAcceleration = 0.08f;

    public const float VehicleX = -5f;

    public const float WallHeight = 8f;
    public const float WallSpawnerX = 13f;
    public const float CeilingSpawnerY = 7.5f;
    public const float FloorSpawnerY = -7.5f;

    /// <summary>Largest step between neighbouring wall pieces.</summary>
    public const float WallStep = 0.45f;

    /// <summary>Bands of the wall centres relative to their spawners.</summary>
    public static readonly Vector2 CeilingClampEasy = new(-0.9f, 0.9f);
    public static readonly Vector2 CeilingClampHard = new(-2f, 0f);
    public static readonly Vector2 FloorClampEasy = new(-0.9f, 0.9f);
    public static readonly Vector2 FloorClampHard = new(0f, 2f);

    public const float ObstacleSpawnerX = 12f;
    public static readonly Vector2 ObstacleScaleEasy = new(0.5f, 0.8f);
    public static readonly Vector2 ObstacleScaleHard = new(0.9f, 1.4f);
    public static readonly Vector2 ObstacleGapEasy = new(14f, 20f);
    public static readonly Vector2 ObstacleGapHard = new(7f, 11f);

    /// <summary>Distance flown at about 20 s and at about 120 s of a run.</summary>
    public const float EasyUntilDistance = 135f;
    public const float HardFromDistance = 1300f;

    /// <summary>Where the sky's cloud walls usually end: a cloud penguin reaches a little past them.</summary>
    public const float SkyTopY = 3.2f;
    public const float SkyBottomY = -3.2f;

    public const float CoinSpawnerX = 12.5f;
    public const float BonusSpawnerX = 12.5f;
    public const float BonusSpeedFactor = 1.5f;
    public const float BonusDuration = 3f;
}
