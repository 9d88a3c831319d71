/*
 * Decides whether two outlines overlap and which way, and how far, to push them apart. Test
 * rejects empty outlines and separate boxes first, solves two circles directly, and otherwise runs
 * Axes over each polygon's normals, plus one corner axis when a circle is involved. The running
 * normal and depth pass by reference through those calls, so the least push over all the axes
 * survives. They mean something only when Test returns true.
 */
using System.Numerics;

namespace Orvanta.Engine.Physics;

/// <summary>
/// Separating-axis tests between world shapes. On overlap the normal points from the first
/// shape to the second and the depth is the least push that parts them; touching (depth 0)
/// counts as overlapping.
/// </summary>
internal static class Overlap2D
{
    public static bool Test(Outline2D a, Outline2D b, out Vector2 normal, out float depth)
    {
        normal = Vector2.UnitY;
        // Starts at the largest float so that the first overlapping axis replaces it.
        depth = float.MaxValue;
        if (a.Kind == OutlineKind2D.Empty || b.Kind == OutlineKind2D.Empty || !a.AabbOverlaps(b))
        {
            return false;
        }
        if (a.Kind == OutlineKind2D.Circle && b.Kind == OutlineKind2D.Circle)
        {
            return Circles(a, b, out normal, out depth);
        }
        if (a.Kind == OutlineKind2D.Polygon && !Axes(a, b, a.Normals, ref normal, ref depth))
        {
            return false;
        }
        if (b.Kind == OutlineKind2D.Polygon && !Axes(a, b, b.Normals, ref normal, ref depth))
        {
            return false;
        }
        if (a.Kind == OutlineKind2D.Circle || b.Kind == OutlineKind2D.Circle)
        {
            // The other outline must be a polygon here, since empty outlines and circle pairs have
            // already returned. Edge normals alone would report a hit for a circle lying
            // diagonally off a corner, so the axis from the nearest vertex is tested too.
            var (circle, polygon) = a.Kind == OutlineKind2D.Circle ? (a, b) : (b, a);
            var toCircle = circle.Center - Closest(polygon.Vertices, circle.Center);
            // With the centre on the vertex there is no direction to normalise, and the edge axes
            // decide alone.
            if (toCircle.LengthSquared() > 1e-12f)
            {
                Span<Vector2> axis = [Vector2.Normalize(toCircle)];
                if (!Axes(a, b, axis, ref normal, ref depth))
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool Circles(Outline2D a, Outline2D b, out Vector2 normal, out float depth)
    {
        var between = b.Center - a.Center;
        var distance = between.Length();
        depth = a.Radius + b.Radius - distance;
        // Coinciding centres give no direction, so up is used and the depth is the sum of the
        // radii.
        normal = distance > 1e-6f ? between / distance : Vector2.UnitY;
        return depth >= 0f;
    }

    private static bool Axes(Outline2D a, Outline2D b, ReadOnlySpan<Vector2> axes, ref Vector2 normal, ref float depth)
    {
        foreach (var axis in axes)
        {
            a.Project(axis, out var minA, out var maxA);
            b.Project(axis, out var minB, out var maxB);
            // Forward is how far b must move along the axis to clear a, back how far against it.
            // With a over 0 to 2 and b over 1.5 to 4 these are 0.5 and 4, so the depth is 0.5
            // along the axis.
            var pushForward = maxA - minB;
            var pushBack = maxB - minA;
            if (pushForward < 0f || pushBack < 0f)
            {
                return false;
            }
            if (pushForward <= pushBack)
            {
                if (pushForward < depth)
                {
                    depth = pushForward;
                    normal = axis;
                }
            }
            else if (pushBack < depth)
            {
                depth = pushBack;
                normal = -axis;
            }
        }
        return true;
    }

    /// <summary>
    /// Needs at least one vertex; a polygon outline has three or more.
    /// </summary>
    private static Vector2 Closest(ReadOnlySpan<Vector2> vertices, Vector2 to)
    {
        var best = vertices[0];
        var bestDistance = Vector2.DistanceSquared(best, to);
        for (var i = 1; i < vertices.Length; i++)
        {
            var distance = Vector2.DistanceSquared(vertices[i], to);
            if (distance < bestDistance)
            {
                best = vertices[i];
                bestDistance = distance;
            }
        }
        return best;
    }
}
