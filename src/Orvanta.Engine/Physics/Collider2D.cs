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

    // Smallest world edge the box-only path takes: far above the outline's merge distance for near points,
    // so the box of the local corners is exactly the box the outline would have.
    private const float ShortestBoxEdgeSquared = 1e-10f;

    // The world box is refreshed only when the transform's world matrix (stamp) or the shape's own values
    // changed; the exact outline only when a test reaches it, from the matrix the box was taken from.
    [RuntimeOnly]
    private bool _shapeChanged = true;

    [RuntimeOnly]
    private int _seenStamp;

    [RuntimeOnly]
    private Matrix4x4 _seenMatrix;

    [RuntimeOnly]
    private bool _outlineStale = true;

    [RuntimeOnly]
    private Body2D? _body;

    [RuntimeOnly]
    private bool _bodyKnown;

    [RuntimeOnly]
    private int _bodySeenAt;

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
            // The box is the outline's own to the last bit, so asking for it builds no outline.
            RefreshBounds();
            var min = BoundsMin;
            var max = BoundsMax;
            return new Bounds(new Vector3((min + max) * 0.5f, _seenMatrix.M43), new Vector3(max - min, 0f));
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

    /// <summary>World box of the outline as of the last refresh, whether or not the outline itself was built.</summary>
    [field: RuntimeOnly]
    internal Vector2 BoundsMin { get; private set; }

    [field: RuntimeOnly]
    internal Vector2 BoundsMax { get; private set; }

    float ISweepItem.SweepMinX => BoundsMin.X;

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

    /// <summary>Brings the world outline up to date with the transforms and the collider.</summary>
    internal void RefreshShape()
    {
        RefreshBounds();
        EnsureOutline();
    }

    /// <summary>
    /// Brings the world box up to date. Under a matrix without turn, with edges not too short, the box
    /// comes from the local corners and the outline waits; otherwise the outline is built now.
    /// </summary>
    internal void RefreshBounds() => RefreshBounds(Transform.WorldStamp);

    /// <summary>As <see cref="RefreshBounds()"/>, given the transform's <see cref="Transform.WorldStamp"/> read just before.</summary>
    internal void RefreshBounds(int stamp)
    {
        if (!_shapeChanged && stamp == _seenStamp)
        {
            return;
        }
        // Read from the transform: reading back the copy just written would wait for the store.
        ref readonly var matrix = ref Transform.LocalToWorldRef;
        _seenMatrix = matrix;
        _seenStamp = stamp;
        _shapeChanged = false;
        _outlineStale = true;
        if (matrix.M12 != 0f || matrix.M21 != 0f || !TryLocalBox(out var min, out var max, out var shortestEdgeSquared))
        {
            BuildOutline();
            return;
        }
        var scale = MathF.Min(MathF.Abs(matrix.M11), MathF.Abs(matrix.M22));
        if (shortestEdgeSquared * scale * scale <= ShortestBoxEdgeSquared)
        {
            BuildOutline();
            return;
        }
        // Without a turn a world x depends on the local x alone, and rounding keeps the order, so the
        // corners land on the outline's own extremes: the same numbers as building it.
        var a = Vector2.Transform(min + _offset, matrix);
        var b = Vector2.Transform(max + _offset, matrix);
        var boxMin = Vector2.Min(a, b);
        var boxMax = Vector2.Max(a, b);
        if (!Outline2D.SpansArea(boxMin, boxMax))
        {
            BuildOutline();
            return;
        }
        BoundsMin = boxMin;
        BoundsMax = boxMax;
    }

    /// <summary>Builds the outline from the matrix of the last refresh, if not built yet; a contact pass keeps the step's start even where a push moved a transform since.</summary>
    internal void EnsureOutline()
    {
        if (_outlineStale)
        {
            BuildOutline();
        }
    }

    /// <summary>The outline built from the matrix of the last refresh.</summary>
    internal Outline2D EnsuredShape()
    {
        EnsureOutline();
        return Shape;
    }

    /// <summary>Moves the outline and its box by a world offset (after a solid contact pushed its body).</summary>
    internal void TranslateOutline(Vector2 delta)
    {
        EnsureOutline();
        Shape.Translate(delta);
        BoundsMin = Shape.Min;
        BoundsMax = Shape.Max;
    }

    /// <summary>Marks the outline stale after a change of the shape's own values (size, radius, points).</summary>
    private protected void ShapeChanged()
    {
        _shapeChanged = true;
        RegisteredIn?.Changes.Bump();
    }

    internal abstract void BuildShape(in Matrix4x4 localToWorld);

    /// <summary>The local box of the points the outline is built from (offset left out) and its shortest edge; false where the shape has no such points.</summary>
    internal virtual bool TryLocalBox(out Vector2 min, out Vector2 max, out float shortestEdgeSquared)
    {
        min = Vector2.Zero;
        max = Vector2.Zero;
        shortestEdgeSquared = 0f;
        return false;
    }

    /// <summary>How many points the outline is built from, so its buffers can be sized before the first build.</summary>
    internal virtual int OutlinePointCount => 0;

    private void BuildOutline()
    {
        Shape.Z = _seenMatrix.M43;
        BuildShape(_seenMatrix);
        BoundsMin = Shape.Min;
        BoundsMax = Shape.Max;
        _outlineStale = false;
    }

    /// <summary>
    /// <see cref="FindBody"/>, looked up again only after the tree changed its shape (<paramref name="structure"/>: the
    /// world's count of new parents and of bodies joining or leaving); a step asks for every collider.
    /// </summary>
    internal Body2D? BodyAsOf(int structure)
    {
        if (!_bodyKnown || structure != _bodySeenAt)
        {
            _body = FindBody();
            _bodySeenAt = structure;
            _bodyKnown = true;
        }
        return _body;
    }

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
