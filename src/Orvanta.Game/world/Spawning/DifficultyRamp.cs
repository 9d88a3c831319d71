using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core;

namespace Orvanta.Game.World.Spawning;

/// <summary>
/// Tightens the cave (or the sky) as a run goes on: easy up to the world's easy distance, then the
/// passage narrows and wanders up and down, and obstacles reach further across it and come
/// closer together, until its hard distance. <see cref="Difficulty"/> rises
/// steeply at first (its square root follows the distance), so the cave bites soon after the
/// easy start. Every number comes from the scene.
/// </summary>
public class DifficultyRamp : Behaviour
{
    public DistanceSpawner? Ceiling;
    public DistanceSpawner? Floor;
    public DistanceSpawner? Obstacles;

    /// <summary>Height of the passage's middle line when it does not wander.</summary>
    public float CentreY;

    public RampTuning Cave = new();
    public RampTuning Sky = new();

    /// <summary>The vehicle numbers that fly the sky, and so its ramp.</summary>
    public List<int> SkyVehicles = [];

    private Vector2 _phases;
    private float _lastDistance = float.MaxValue;

    /// <summary>0 while the run is easy, rising to 1 when it is hard.</summary>
    public float Difficulty { get; private set; }

    /// <summary>Where the middle line of the passage is being built now.</summary>
    public float Centre { get; private set; }

    protected override void OnFrame() => Apply();

    /// <summary>
    /// A run begins: its wander is drawn now, from the run's own seed, and the easy start is
    /// applied at once. Drawn any earlier (when the distance fell back to 0 at a retry) it would
    /// come from whatever the random stream had been through since, and a replay could not repeat it.
    /// </summary>
    public void StartRun()
    {
        DrawPhases();
        _lastDistance = LevelManager.Existing?.DistanceTraveled ?? 0f;
        Apply();
    }

    /// <summary>Sets the spawners for the distance flown now; a run's start applies it at once, so its first pieces are easy.</summary>
    public void Apply()
    {
        var level = LevelManager.Existing;
        if (level == null)
        {
            return;
        }
        var distance = level.DistanceTraveled;
        if (distance < _lastDistance)
        {
            // Each run wanders its own way.
            DrawPhases();
        }
        _lastDistance = distance;
        var tuning = Tuning;
        var span = MathF.Max(tuning.HardFromDistance - tuning.EasyUntilDistance, 1f);
        Difficulty = MathF.Sqrt(Math.Clamp((distance - tuning.EasyUntilDistance) / span, 0f, 1f));
        Centre = CentreY + (tuning.WanderHard * Difficulty * Wave(distance, tuning.WanderWavelengths));
        var half = Vector2.Lerp(tuning.HalfWidthEasy, tuning.HalfWidthHard, Difficulty);
        if (Ceiling != null)
        {
            SetBand(Ceiling, Centre + half.X, Centre + half.Y);
        }
        if (Floor != null)
        {
            SetBand(Floor, Centre - half.Y, Centre - half.X);
        }
        if (Obstacles != null)
        {
            var reach = Vector2.Lerp(tuning.ObstacleReachEasy, tuning.ObstacleReachHard, Math.Clamp(Difficulty / MathF.Max(tuning.ObstacleReachFullAt, 0.01f), 0f, 1f));
            Obstacles.MinimumSize = Obstacles.MinimumSize with { Y = reach.X };
            Obstacles.MaximumSize = Obstacles.MaximumSize with { Y = reach.Y };
            var gap = Vector2.Lerp(tuning.ObstacleGapEasy, tuning.ObstacleGapHard, Difficulty);
            var spread = MathF.Max(tuning.ObstacleSpread, 0f);
            Obstacles.MinimumGap = new Vector3(gap.X, -spread, Obstacles.MinimumGap.Z);
            Obstacles.MaximumGap = new Vector3(gap.Y, spread, Obstacles.MaximumGap.Z);
            Obstacles.MinimumYClamp = -spread;
            Obstacles.MaximumYClamp = spread;
        }
    }

    private void DrawPhases()
    {
        var random = Runtime.Require().Random;
        _phases = new Vector2(random.Range(0f, MathF.Tau), random.Range(0f, MathF.Tau));
    }

    /// <summary>The chosen vehicle's world's numbers.</summary>
    public RampTuning Tuning => SkyVehicles.Contains(LocalPrefs.GetInt(LevelManager.OwnedVehicleKey, 0)) ? Sky : Cave;

    /// <summary>A slow swell with a quicker one on top, between −1 and 1.</summary>
    private float Wave(float distance, Vector2 wavelengths)
    {
        var slow = wavelengths.X > 0f ? MathF.Sin((MathF.Tau * distance / wavelengths.X) + _phases.X) : 0f;
        var quick = wavelengths.Y > 0f ? MathF.Sin((MathF.Tau * distance / wavelengths.Y) + _phases.Y) : 0f;
        return (0.65f * slow) + (0.35f * quick);
    }

    /// <summary>The band of heights a wall's surface may end at, around the spawner.</summary>
    private static void SetBand(DistanceSpawner spawner, float low, float high)
    {
        var y = spawner.Transform.Position.Y;
        spawner.MinimumYClamp = low - y;
        spawner.MaximumYClamp = high - y;
    }
}
