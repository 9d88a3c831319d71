using System.Numerics;

namespace Orvanta.Engine.Physics;

/// <summary>
/// A collider's outline in world space: a circle or a convex polygon with outward edge
/// normals, and its axis-aligned box. Rebuilt from the transform when a step or query reaches it;
/// buffers grow once and are then reused.
/// </summary>
internal sealed class Outline2D
{
    private const float DegenerateEdge = 1e-12f;

    private Vector2[] _vertices = new Vector2[4];
    private Vector2[] _normals = new Vector2[4];

    public OutlineKind2D Kind { get; private set; }

    public Vector2 Center { get; private set; }

    public float Radius { get; private set; }

    public int VertexCount { get; private set; }

    public ReadOnlySpan<Vector2> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector2> Normals => _normals.AsSpan(0, VertexCount);

    public Vector2 Min { get; private set; }

    public Vector2 Max { get; private set; }

    /// <summary>World z of the owning transform, for 3D-compatible bounds.</summary>
    public float Z { get; set; }

    /// <summary>Grows the buffers to hold <paramref name="count"/> points.</summary>
    public void Reserve(int count)
    {
        if (_vertices.Length < count)
        {
            _vertices = new Vector2[count];
            _normals = new Vector2[count];
        }
    }

    public void SetEmpty(Vector2 at)
    {
        Kind = OutlineKind2D.Empty;
        Center = at;
        VertexCount = 0;
        Min = at;
        Max = at;
    }

    public void SetCircle(Vector2 center, float radius)
    {
        Kind = OutlineKind2D.Circle;
        Center = center;
        Radius = radius;
        VertexCount = 0;
        Min = center - new Vector2(radius);
        Max = center + new Vector2(radius);
    }

    /// <summary>An axis-aligned box, used by box queries.</summary>
    public void SetBox(Vector2 center, Vector2 halfSize)
    {
        Span<Vector2> corners =
        [
            center + new Vector2(-halfSize.X, -halfSize.Y),
            center + new Vector2(halfSize.X, -halfSize.Y),
            center + new Vector2(halfSize.X, halfSize.Y),
            center + new Vector2(-halfSize.X, halfSize.Y),
        ];
        SetPolygon(corners, Matrix4x4.Identity, Vector2.Zero);
    }

    /// <summary>Takes convex local points (either winding), shifted by <paramref name="offset"/> and carried into the world by <paramref name="localToWorld"/>.</summary>
    public void SetPolygon(ReadOnlySpan<Vector2> localPoints, in Matrix4x4 localToWorld, Vector2 offset)
    {
        var count = localPoints.Length;
        Reserve(count);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var sum = Vector2.Zero;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var world = Vector2.Transform(localPoints[i] + offset, localToWorld);
            if (kept > 0 && Vector2.DistanceSquared(world, _vertices[kept - 1]) <= DegenerateEdge)
            {
                continue;
            }
            _vertices[kept++] = world;
            min = Vector2.Min(min, world);
            max = Vector2.Max(max, world);
            sum += world;
        }
        if (kept > 1 && Vector2.DistanceSquared(_vertices[kept - 1], _vertices[0]) <= DegenerateEdge)
        {
            sum -= _vertices[--kept];
        }
        var centroid = kept > 0 ? sum / kept : Vector2.Zero;
        if (kept < 3 || !SpansArea(min, max))
        {
            SetEmpty(centroid);
            return;
        }
        var vertices = _vertices.AsSpan(0, kept);
        var normals = _normals.AsSpan(0, kept);
        for (var i = 0; i < vertices.Length; i++)
        {
            var from = vertices[i];
            var to = vertices[i + 1 == vertices.Length ? 0 : i + 1];
            // Written out, the same subtractions, products, root and divisions as normalising the turned edge vector.
            var x = to.Y - from.Y;
            var y = -(to.X - from.X);
            var length = MathF.Sqrt((x * x) + (y * y));
            var normal = new Vector2(x / length, y / length);
            if ((normal.X * (from.X - centroid.X)) + (normal.Y * (from.Y - centroid.Y)) < 0f)
            {
                normal = -normal;
            }
            normals[i] = normal;
        }
        Kind = OutlineKind2D.Polygon;
        VertexCount = kept;
        Min = min;
        Max = max;
        Center = centroid;
    }

    /// <summary>Whether a polygon's box is wide and tall enough for the polygon to count as an outline.</summary>
    public static bool SpansArea(Vector2 min, Vector2 max) => (max.X - min.X) * (max.Y - min.Y) > DegenerateEdge;

    /// <summary>Moves the shape by a world offset (after a solid contact pushed its body).</summary>
    public void Translate(Vector2 delta)
    {
        Center += delta;
        Min += delta;
        Max += delta;
        for (var i = 0; i < VertexCount; i++)
        {
            _vertices[i] += delta;
        }
    }

    public bool AabbOverlaps(Outline2D other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;

    public bool Contains(Vector2 point)
    {
        switch (Kind)
        {
            case OutlineKind2D.Circle:
                return Vector2.DistanceSquared(point, Center) <= Radius * Radius;
            case OutlineKind2D.Polygon:
                for (var i = 0; i < VertexCount; i++)
                {
                    if (Vector2.Dot(_normals[i], point - _vertices[i]) > 0f)
                    {
                        return false;
                    }
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Casts a ray (unit direction) up to <paramref name="distance"/>. A ray that starts inside
    /// hits at distance 0 with the normal facing back along the ray.
    /// </summary>
    public bool CastRay(Vector2 origin, Vector2 direction, float distance, out float hitDistance, out Vector2 normal)
    {
        hitDistance = 0f;
        normal = -direction;
        switch (Kind)
        {
            case OutlineKind2D.Circle:
                return RaycastCircle(origin, direction, distance, ref hitDistance, ref normal);
            case OutlineKind2D.Polygon:
                return RaycastPolygon(origin, direction, distance, ref hitDistance, ref normal);
            default:
                return false;
        }
    }

    /// <summary>Smallest and largest projection of the shape on an axis.</summary>
    public void Project(Vector2 axis, out float min, out float max)
    {
        if (Kind == OutlineKind2D.Circle)
        {
            var at = Vector2.Dot(Center, axis);
            min = at - Radius;
            max = at + Radius;
            return;
        }
        min = float.MaxValue;
        max = float.MinValue;
        for (var i = 0; i < VertexCount; i++)
        {
            var at = Vector2.Dot(_vertices[i], axis);
            min = MathF.Min(min, at);
            max = MathF.Max(max, at);
        }
    }

    private bool RaycastCircle(Vector2 origin, Vector2 direction, float distance, ref float hitDistance, ref Vector2 normal)
    {
        var toOrigin = origin - Center;
        var c = toOrigin.LengthSquared() - (Radius * Radius);
        if (c <= 0f)
        {
            return true;
        }
        var b = Vector2.Dot(toOrigin, direction);
        if (b > 0f)
        {
            return false;
        }
        var discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return false;
        }
        var t = -b - MathF.Sqrt(discriminant);
        if (t > distance)
        {
            return false;
        }
        hitDistance = MathF.Max(t, 0f);
        var outward = origin + (direction * hitDistance) - Center;
        normal = outward.LengthSquared() > 0f ? Vector2.Normalize(outward) : -direction;
        return true;
    }

    private bool RaycastPolygon(Vector2 origin, Vector2 direction, float distance, ref float hitDistance, ref Vector2 normal)
    {
        var enter = 0f;
        var exit = distance;
        var enterNormal = -direction;
        var normals = _normals.AsSpan(0, VertexCount);
        var vertices = _vertices.AsSpan(0, normals.Length);
        for (var i = 0; i < normals.Length; i++)
        {
            var n = normals[i];
            // Written out, the same products and sums as the dot products, without the vector instruction's shuffles.
            var along = (n.X * direction.X) + (n.Y * direction.Y);
            var gap = (n.X * (vertices[i].X - origin.X)) + (n.Y * (vertices[i].Y - origin.Y));
            if (along == 0f)
            {
                if (gap < 0f)
                {
                    return false;
                }
                continue;
            }
            var t = gap / along;
            if (along < 0f)
            {
                if (t > enter)
                {
                    enter = t;
                    enterNormal = n;
                }
            }
            else if (t < exit)
            {
                exit = t;
            }
            if (enter > exit)
            {
                return false;
            }
        }
        hitDistance = enter;
        normal = enterNormal;
        return true;
    }
}
