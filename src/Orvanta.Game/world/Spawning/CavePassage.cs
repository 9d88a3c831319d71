using System.Numerics;
using Orvanta.Engine.Physics;

namespace Orvanta.Game.World.Spawning;

/// <summary>The free stretch of the passage at some x, as probes up and down find it.</summary>
public static class CavePassage
{
    // Where a wall or an obstacle covers the usual start height, the probes start a little above or below it.
    private static readonly float[] s_offsets = [0f, 1.2f, -1.2f, 2.4f, -2.4f, 3.6f, -3.6f];

    /// <summary>
    /// The nearest solid thing above and below, probing from the first height near
    /// <paramref name="originY"/> that is free and leaves at least <paramref name="room"/>
    /// between the two. False when there is no such height or a side has nothing within
    /// <paramref name="length"/>.
    /// </summary>
    public static bool At(float x, float originY, float length, int mask, out float floor, out float ceiling, float room = 0f)
    {
        foreach (var offset in s_offsets)
        {
            var origin = new Vector2(x, originY + offset);
            Space2D.CastRayPair(origin, Vector2.UnitY, -Vector2.UnitY, length, mask, out var up, out var down);
            if ((up.Hit && up.Distance <= 0f) || (down.Hit && down.Distance <= 0f) || up.Distance + down.Distance < room)
            {
                continue;
            }
            floor = down.Point.Y;
            ceiling = up.Point.Y;
            return up.Hit && down.Hit;
        }
        floor = ceiling = originY;
        return false;
    }
}
