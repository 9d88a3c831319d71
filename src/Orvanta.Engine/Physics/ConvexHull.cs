/*
 * Sorts a copy of the points by x, then y, and builds the lower chain left to right and the upper
 * chain right to left in one buffer, giving a counter-clockwise outline with y up.
 */
using System.Numerics;

namespace Orvanta.Engine.Physics;

/// <summary>Convex hull by the monotone chain; collinear points are dropped. Runs when a polygon is set, not per step.</summary>
internal static class ConvexHull
{
    public static Vector2[] Of(Vector2[] points)
    {
        var sorted = (Vector2[])points.Clone();
        Array.Sort(sorted, static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[sorted.Length * 2];
        var count = 0;
        for (var i = 0; i < sorted.Length; i++)
        {
            // A cross product of zero or less means no left turn: for (0,0), (1,0), (2,0) it is 0,
            // so (1,0) is dropped.
            while (count >= 2 && Cross(hull[count - 2], hull[count - 1], sorted[i]) <= 0f)
            {
                count--;
            }
            hull[count++] = sorted[i];
        }
        // Keeps the upper pass from popping the lower chain's last point.
        var lowerCount = count + 1;
        for (var i = sorted.Length - 2; i >= 0; i--)
        {
            while (count >= lowerCount && Cross(hull[count - 2], hull[count - 1], sorted[i]) <= 0f)
            {
                count--;
            }
            hull[count++] = sorted[i];
        }
        // The upper chain ends on the starting point again, so that duplicate is cut; a single
        // point therefore gives an empty array.
        return hull[..Math.Max(count - 1, 0)];
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
}
