using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>
/// A 2D outline that follows its transform (position, z rotation, scale). It takes part in the
/// world's contacts and queries while it is enabled in an active object; it moves with the
/// <see cref="Body2D"/> on its object or the nearest parent, and without one it is static.
/// </summary>
public abstract class Collider2D : Behaviour, ISweepItem
{
    private Vector2 _offset;

    // The outline is rebuilt only when the transform's world matrix (stamp) or the shape's own values changed.
    [RuntimeOnly]
    private bool _shapeChanged = true;

    [RuntimeOnly]
    private int _builtFromStamp;

    private protected Collider2D()
    {
    }

    /// <summary>A trigger reports contacts but never pushes or is pushed.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Shift of the outline from the object's origin, in local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = PhysicsChecks.Finite(value, nameof(value));
            ShapeChanged();
        }
    }

    /// <summary>World axis-aligned box of the outline; no depth, centred at the transform's z.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            var min = Shape.Min;
            var max = Shape.Max;
            return new Bounds(new Vector3((min + max) * 0.5f, Shape.Z), new Vector3(max - min, 0f));
        }
    }

    /// <summary>The enabled body on this object or the nearest parent that has one.</summary>
    public Body2D? AttachedBody => FindBody();

    // Every copy of a template builds its own outline; a shared one would hold whichever copy was refreshed last.
    [field: RuntimeOnly]
    internal Outline2D Shape { get; } = new();

    /// <summary>The body found at the start of the current step.</summary>
    [field: RuntimeOnly]
    internal Body2D? StepBody { get; set; }

    float ISweepItem.SweepMinX => Shape.Min.X;

    [field: RuntimeOnly]
    internal int StepLayer { get; set; }

    [field: RuntimeOnly]
    internal Physics2DWorld? RegisteredIn { get; private set; }

    /// <summary>
    /// Writes the world outline into <paramref name="points"/> (a circle as
    /// <paramref name="circleSides"/> points) and returns how many were written: 0 for an
    /// empty outline, no more than the span holds. For drawing and checking what collides.
    /// </summary>
    public int CopyWorldOutline(Span<Vector2> points, int circleSides = 24)
    {
        RefreshShape();
        switch (Shape.Kind)
        {
            case OutlineKind2D.Polygon:
                var vertices = Shape.Vertices;
                var count = Math.Min(vertices.Length, points.Length);
                vertices[..count].CopyTo(points);
                return count;
            case OutlineKind2D.Circle:
                var sides = Math.Min(circleSides, points.Length);
                for (var i = 0; i < sides; i++)
                {
                    var angle = 2f * MathF.PI * i / sides;
                    points[i] = Shape.Center + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Shape.Radius);
                }
                return sides;
            default:
                return 0;
        }
    }

    public bool ContainsPoint(Vector2 point)
    {
        RefreshShape();
        return Shape.Contains(point);
    }

    /// <summary>Rebuilds the world outline, unless neither the transforms nor the collider changed since the last build.</summary>
    internal void RefreshShape()
    {
        var transform = Transform;
        var stamp = transform.WorldStamp;
        if (!_shapeChanged && stamp == _builtFromStamp)
        {
            return;
        }
        var localToWorld = transform.LocalToWorld;
        Shape.Z = localToWorld.M43;
        BuildShape(localToWorld);
        _builtFromStamp = stamp;
        _shapeChanged = false;
    }

    /// <summary>Marks the outline stale after a change of the shape's own values (size, radius, points).</summary>
    private protected void ShapeChanged()
    {
        _shapeChanged = true;
        RegisteredIn?.Changes.Bump();
    }

    internal abstract void BuildShape(in Matrix4x4 localToWorld);

    internal Body2D? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Body2D { RegisteredIn: not null } body)
                {
                    return body;
                }
            }
        }
        return null;
    }

    protected internal override void OnEnabled()
    {
        RegisteredIn = Runtime.Current?.Space2D;
        RegisteredIn?.Add(this);
    }

    protected internal override void OnDisabled()
    {
        var world = RegisteredIn;
        RegisteredIn = null;
        world?.Remove(this);
    }
}
