using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Game.Core;

namespace Orvanta.Game.World.Spawning;

/// <summary>
/// Tightens the cave as a run goes on: easy up to <see cref="EasyUntilDistance"/>, then the
/// passage narrows and obstacles lengthen until <see cref="HardFromDistance"/>. The scene sets
/// every number (the cave's tuning); the ramp only blends between them.
/// </summary>
public class DifficultyRamp : Behaviour
{
    public float EasyUntilDistance;
    public float HardFromDistance;

    public DistanceSpawner? Ceiling;
    public DistanceSpawner? Floor;
    public DistanceSpawner? Obstacles;

    /// <summary>Allowed band of the ceiling piece's centre relative to its spawner, easy then hard.</summary>
    public Vector2 CeilingClampEasy;
    public Vector2 CeilingClampHard;
    public Vector2 FloorClampEasy;
    public Vector2 FloorClampHard;

    /// <summary>Obstacle length factor range (y scale), easy then hard.</summary>
    public Vector2 ObstacleScaleEasy;
    public Vector2 ObstacleScaleHard;

    /// <summary>Distance between obstacles (x gap range), easy then hard.</summary>
    public Vector2 ObstacleGapEasy;
    public Vector2 ObstacleGapHard;

    /// <summary>0 while the run is easy, rising to 1 when it is hard.</summary>
    public float Difficulty { get; private set; }

    protected override void OnFrame() => Apply();

    /// <summary>Sets the spawners for the distance flown now; a run's start applies it at once, so its first pieces are easy.</summary>
    public void Apply()
    {
        var level = LevelManager.Existing;
        if (level == null)
        {
            return;
        }
        var span = MathF.Max(HardFromDistance - EasyUntilDistance, 1f);
        Difficulty = Math.Clamp((level.DistanceTraveled - EasyUntilDistance) / span, 0f, 1f);
        if (Ceiling != null)
        {
            SetClamp(Ceiling, Vector2.Lerp(CeilingClampEasy, CeilingClampHard, Difficulty));
        }
        if (Floor != null)
        {
            SetClamp(Floor, Vector2.Lerp(FloorClampEasy, FloorClampHard, Difficulty));
        }
        if (Obstacles != null)
        {
            var scale = Vector2.Lerp(ObstacleScaleEasy, ObstacleScaleHard, Difficulty);
            Obstacles.MinimumSize = Obstacles.MinimumSize with { Y = scale.X };
            Obstacles.MaximumSize = Obstacles.MaximumSize with { Y = scale.Y };
            var gap = Vector2.Lerp(ObstacleGapEasy, ObstacleGapHard, Difficulty);
            Obstacles.MinimumGap = Obstacles.MinimumGap with { X = gap.X };
            Obstacles.MaximumGap = Obstacles.MaximumGap with { X = gap.Y };
        }
    }

    private static void SetClamp(DistanceSpawner spawner, Vector2 band)
    {
        spawner.MinimumYClamp = band.X;
        spawner.MaximumYClamp = band.Y;
    }
}
