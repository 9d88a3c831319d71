using System.Numerics;
using Orvanta.Game.Art;

namespace Orvanta.Game.Scenes;

/// <summary>
/// The deadly outlines of the pieces, taken from the art itself: the drawn edge of a wall
/// piece as a line of few points, and the convex parts of an obstacle, in the piece's local units.
/// </summary>
public static class PieceOutline
{
    /// <summary>How far the simplified wall edge may stray from the drawn one, in picture pixels.</summary>
    public const float EdgeTolerance = 2.5f;

    /// <summary>
    /// The drawn edge of a wall piece from its left end to its right, in local units: x across
    /// the piece (centred), y up from the left joint.
    /// </summary>
    public static Vector2[] WallEdge(bool sky, bool ceiling, int variant)
    {
        var width = ArtNames.PieceWidth(variant);
        var scale = 1f / ArtNames.PiecePixelsPerUnit;
        var open = ceiling ? -1f : 1f;
        var samples = new Vector2[width + 1];
        for (var x = 0; x <= width; x++)
        {
            var depth = TerrainArt.OpaqueDepth(sky, ceiling, variant, x);
            samples[x] = new Vector2((x - (width / 2f)) * scale, open * (ArtNames.PieceJoint - depth) * scale);
        }
        var keep = new bool[samples.Length];
        keep[0] = keep[^1] = true;
        Simplify(samples, 0, samples.Length - 1, EdgeTolerance * scale, keep);
        var points = new List<Vector2>();
        for (var i = 0; i < samples.Length; i++)
        {
            if (keep[i])
            {
                points.Add(samples[i]);
            }
        }
        return points.ToArray();
    }

    /// <summary>
    /// The convex parts of an obstacle picture drawn at <paramref name="size"/> world units with
    /// <paramref name="pivot"/>, in the renderer's local units.
    /// </summary>
    public static List<Vector2[]> ObstacleParts(string art, Vector2 size, Vector2 pivot, Vector2 pictureSize)
    {
        var parts = new List<Vector2[]>();
        foreach (var part in ObstacleArt.Silhouette(art))
        {
            var local = new Vector2[part.Length];
            for (var i = 0; i < part.Length; i++)
            {
                local[i] = new Vector2(((part[i].X / pictureSize.X) - pivot.X) * size.X, ((1f - (part[i].Y / pictureSize.Y)) - pivot.Y) * size.Y);
            }
            parts.Add(local);
        }
        return parts;
    }

    /// <summary>Keeps the points a straight line between the kept ones would miss by more than the tolerance.</summary>
    private static void Simplify(Vector2[] points, int first, int last, float tolerance, bool[] keep)
    {
        if (last - first < 2)
        {
            return;
        }
        var from = points[first];
        var along = Vector2.Normalize(points[last] - from);
        var worst = first;
        var worstDistance = 0f;
        for (var i = first + 1; i < last; i++)
        {
            var offset = points[i] - from;
            var distance = MathF.Abs((offset.X * along.Y) - (offset.Y * along.X));
            if (distance > worstDistance)
            {
                worstDistance = distance;
                worst = i;
            }
        }
        if (worstDistance <= tolerance)
        {
            return;
        }
        keep[worst] = true;
        Simplify(points, first, worst, tolerance, keep);
        Simplify(points, worst, last, tolerance, keep);
    }
}
