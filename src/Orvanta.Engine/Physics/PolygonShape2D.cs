using System.Numerics;

namespace Orvanta.Engine.Physics;

/// <summary>
/// An outline given by points in local units. Contacts and queries use the convex hull of the
/// points, so a concave outline behaves like its hull (its hollows count as solid).
/// </summary>
public sealed class PolygonShape2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    private Vector2[] _hull = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    private Vector2 _hullMin = new(-0.5f);
    private Vector2 _hullMax = new(0.5f);
    private float _shortestEdgeSquared = 1f;

    /// <summary>The outline's points (a copy); at least three finite points that span an area.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 3)
            {
                throw new ArgumentException("A polygon needs at least three points.", nameof(value));
            }
            foreach (var point in value)
            {
                PhysicsChecks.Finite(point, nameof(value));
            }
            var hull = ConvexHull.Of(value);
            if (hull.Length < 3)
            {
                throw new ArgumentException("The polygon's points lie on one line and enclose no area.", nameof(value));
            }
            _points = (Vector2[])value.Clone();
            _hull = hull;
            _hullMin = new Vector2(float.MaxValue);
            _hullMax = new Vector2(float.MinValue);
            _shortestEdgeSquared = float.MaxValue;
            for (var i = 0; i < hull.Length; i++)
            {
                _hullMin = Vector2.Min(_hullMin, hull[i]);
                _hullMax = Vector2.Max(_hullMax, hull[i]);
                _shortestEdgeSquared = MathF.Min(_shortestEdgeSquared, Vector2.DistanceSquared(hull[i], hull[(i + 1) % hull.Length]));
            }
            ShapeChanged();
        }
    }

    /// <summary>The convex outline actually used, counter-clockwise.</summary>
    public ReadOnlySpan<Vector2> HullPoints => _hull;

    internal override void BuildShape(in Matrix4x4 localToWorld) => Shape.SetPolygon(_hull, localToWorld, Offset);

    internal override int OutlinePointCount => _hull.Length;

    internal override bool TryLocalBox(out Vector2 min, out Vector2 max, out float shortestEdgeSquared)
    {
        min = _hullMin;
        max = _hullMax;
        shortestEdgeSquared = _shortestEdgeSquared;
        return true;
    }
}
