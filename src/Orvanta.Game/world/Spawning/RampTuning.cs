using System.Numerics;

namespace Orvanta.Game.World.Spawning;

/// <summary>The numbers one world's ramp runs on: the cave and the sky each have their own.</summary>
public sealed class RampTuning
{
    /// <summary>Distance flown when the easy start ends and when the world is at its hardest.</summary>
    public float EasyUntilDistance;
    public float HardFromDistance;

    /// <summary>Range of the distance from the middle line to a wall's surface, easy then hard.</summary>
    public Vector2 HalfWidthEasy;
    public Vector2 HalfWidthHard;

    /// <summary>How far the middle line wanders at full difficulty, and over what distances.</summary>
    public float WanderHard;
    public Vector2 WanderWavelengths;

    /// <summary>Share of the passage an obstacle reaches across, easy then hard.</summary>
    public Vector2 ObstacleReachEasy;
    public Vector2 ObstacleReachHard;

    /// <summary>The difficulty at which obstacles already reach as far as they ever will.</summary>
    public float ObstacleReachFullAt;

    /// <summary>Distance between obstacles (x gap range), easy then hard.</summary>
    public Vector2 ObstacleGapEasy;
    public Vector2 ObstacleGapHard;

    /// <summary>
    /// How far above or below the spawner an obstacle may be put. Cave pieces anchor to a wall
    /// wherever they are put; a sky penguin's height picks whether it hangs or stands.
    /// </summary>
    public float ObstacleSpread;
}
