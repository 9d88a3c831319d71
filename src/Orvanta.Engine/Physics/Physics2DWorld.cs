using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>
/// The 2D physics of one world. Each step: bodies integrate; the outlines' boxes are refreshed
/// from the transforms; a sort-and-sweep on x finds candidate pairs; pairs with at least one
/// body that the layer matrix lets meet and whose boxes meet have their outlines built and
/// tested exactly; solid pairs with a dynamic body are pushed apart along the least penetration
/// and lose their closing velocity; then contact begins and ends are delivered to the behaviours
/// of both sides.
/// </summary>
public sealed class Physics2DWorld : IPhysicsSimulation, IContactSink<Collider2D>
{
    private readonly Runtime _world;
    private readonly List<Collider2D> _colliders = [];
    private readonly List<Body2D> _bodies = [];
    private readonly LayerCollisionMatrix _matrix = new();
    private readonly ContactTracker<Collider2D> _contacts;
    private readonly Outline2D _query = new();
    private readonly ColliderIndex2D _index = new();
    private float[] _sweepMinX = new float[32];
    private bool[] _sweepMoves = new bool[32];
    private Vector2 _gravity = new(0f, -9.81f);

    public Physics2DWorld(Runtime world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _contacts = new ContactTracker<Collider2D>(this);
    }

    /// <summary>Acceleration on dynamic bodies, scaled by each body's gravity scale.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set => _gravity = PhysicsChecks.Finite(value, nameof(value));
    }

    /// <summary>Whether ray casts and overlap queries see trigger colliders.</summary>
    public bool RaysHitTriggers { get; set; } = true;

    public int ColliderCount => _colliders.Count;

    /// <summary>Bumped by every change that can move an outline or reorder the colliders; the query index compares it.</summary>
    internal ChangeStamp Changes { get; } = new();
    /// <summary>The colliders taking part now, in no particular order (read only; for drawing them).</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    public int BodyCount => _bodies.Count;

    /// <summary>Pairs touching after the last step.</summary>
    public int ContactCount => _contacts.Count;

    public void SetLayersIgnored(int layerA, int layerB, bool ignore = true) => _matrix.SetIgnored(layerA, layerB, ignore);

    public bool AreLayersIgnored(int layerA, int layerB) => _matrix.GetIgnored(layerA, layerB);

    /// <summary>Whether the two colliders were touching after the last step.</summary>
    public bool AreTouching(Collider2D a, Collider2D b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return _contacts.AreTouching(a, b);
    }

    /// <summary>The nearest collider on the mask along the ray within <paramref name="distance"/> (infinity allowed).</summary>
    public RayHit2D CastRay(Vector2 origin, Vector2 direction, float distance, int layerMask = Layers.AllLayers)
    {
        PhysicsChecks.Finite(origin, nameof(origin));
        direction = PhysicsChecks.Direction(direction, nameof(direction));
        distance = PhysicsChecks.Distance(distance, nameof(distance));
        _index.Refresh(_colliders, Changes);
        var best = _index.CastRay(origin, direction, distance, layerMask, RaysHitTriggers, out var bestDistance, out var bestNormal);
        return best is null ? default : new RayHit2D(best, origin + (direction * bestDistance), bestNormal, bestDistance);
    }

    /// <summary>
    /// Two rays from one origin (up and down, say), each answered as <see cref="CastRay"/> would answer it, for
    /// less than two casts: the boxes near the origin are walked once.
    /// </summary>
    public void CastRayPair(Vector2 origin, Vector2 directionA, Vector2 directionB, float distance, int layerMask, out RayHit2D hitA, out RayHit2D hitB)
    {
        PhysicsChecks.Finite(origin, nameof(origin));
        directionA = PhysicsChecks.Direction(directionA, nameof(directionA));
        directionB = PhysicsChecks.Direction(directionB, nameof(directionB));
        distance = PhysicsChecks.Distance(distance, nameof(distance));
        _index.Refresh(_colliders, Changes);
        _index.CastRayPair(origin, directionA, directionB, distance, layerMask, RaysHitTriggers,
            out var bestA, out var distanceA, out var normalA, out var bestB, out var distanceB, out var normalB);
        hitA = bestA is null ? default : new RayHit2D(bestA, origin + (directionA * distanceA), normalA, distanceA);
        hitB = bestB is null ? default : new RayHit2D(bestB, origin + (directionB * distanceB), normalB, distanceB);
    }

    /// <summary>Writes the colliders on the mask that overlap (or touch) the axis-aligned box into <paramref name="results"/>; returns how many.</summary>
    public int FindInBox(Vector2 center, Vector2 size, int layerMask, Collider2D[] results)
    {
        PhysicsChecks.Finite(center, nameof(center));
        PhysicsChecks.NotNegative(size, nameof(size));
        ArgumentNullException.ThrowIfNull(results);
        _query.SetBox(center, size * 0.5f);
        if (_query.Kind == OutlineKind2D.Empty)
        {
            _query.SetCircle(center, 0f);
        }
        return Overlap(layerMask, results);
    }

    /// <summary>Writes the colliders on the mask that overlap (or touch) the circle into <paramref name="results"/>; returns how many.</summary>
    public int FindInCircle(Vector2 center, float radius, int layerMask, Collider2D[] results)
    {
        PhysicsChecks.Finite(center, nameof(center));
        PhysicsChecks.NotNegative(radius, nameof(radius));
        ArgumentNullException.ThrowIfNull(results);
        _query.SetCircle(center, radius);
        return Overlap(layerMask, results);
    }

    /// <summary>The first collider on the mask that contains the point, or null.</summary>
    public Collider2D? ColliderAt(Vector2 point, int layerMask = Layers.AllLayers)
    {
        PhysicsChecks.Finite(point, nameof(point));
        _index.Refresh(_colliders, Changes);
        return _index.ColliderAt(point, layerMask, RaysHitTriggers);
    }

    public void Simulate(float step)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            body.StepColliders.Clear();
            body.Integrate(_gravity, step);
        }
        // Nothing moves while the boxes are read: the parts of a piece, and the pieces under one parent, share one look up the parents.
        var pass = Changes.NewPass();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            collider.RefreshBounds(collider.Transform.WorldStampInPass(Changes, pass));
            collider.StepLayer = collider.SceneObject.Layer;
            var body = collider.BodyAsOf(Changes.Structure);
            collider.StepBody = body;
            body?.StepColliders.Add(collider);
        }
        var reordered = ContactDelivery.SortByMinX(_colliders);
        _contacts.BeginStep();
        var count = _colliders.Count;
        if (_sweepMinX.Length < count)
        {
            _sweepMinX = new float[Math.Max(count, _sweepMinX.Length * 2)];
            _sweepMoves = new bool[_sweepMinX.Length];
        }
        for (var i = 0; i < count; i++)
        {
            var collider = _colliders[i];
            _sweepMinX[i] = collider.BoundsMin.X;
            _sweepMoves[i] = collider.StepBody is not null;
        }
        for (var i = 0; i < count; i++)
        {
            var a = _colliders[i];
            var maxX = a.BoundsMax.X;
            if (_sweepMoves[i])
            {
                for (var j = i + 1; j < count; j++)
                {
                    var b = _colliders[j];
                    if (b.BoundsMin.X > maxX)
                    {
                        break;
                    }
                    TestPair(a, b);
                }
                continue;
            }
            // A pair without a body never meets, so a collider without one only looks for those with one. A push can
            // move a body's box during the sweep; the others' boxes stay as they were sorted, so their copy is read.
            for (var j = i + 1; j < count; j++)
            {
                if (!_sweepMoves[j])
                {
                    if (_sweepMinX[j] > maxX)
                    {
                        break;
                    }
                    continue;
                }
                var b = _colliders[j];
                if (b.BoundsMin.X > maxX)
                {
                    break;
                }
                TestPair(a, b);
            }
        }
        // The query index answers ties by list order, so a reordered list makes it stale. Moves (the bodies' steps,
        // pushes, what contact callbacks do) reach it through the transforms they change.
        if (reordered)
        {
            Changes.Bump();
        }
        _contacts.EndUntouched();
        _contacts.Dispatch();
    }

    internal void Add(Collider2D collider)
    {
        // Outlines are built later, when first reached; their buffers are sized here, at load, not mid-run.
        collider.Shape.Reserve(collider.OutlinePointCount);
        collider.RefreshBounds();
        collider.Transform.ReportChangesTo(Changes);
        _colliders.Add(collider);
        Changes.Bump();
    }

    internal void Remove(Collider2D collider)
    {
        // By reference and in place: the sweep keeps the list x-sorted, and ties keep their order.
        var at = IndexOf(_colliders, collider);
        if (at >= 0)
        {
            _colliders.RemoveAt(at);
        }
        _contacts.Remove(collider);
        Changes.Bump();
    }

    internal void Add(Body2D body)
    {
        _bodies.Add(body);
        Changes.BumpStructure();
    }

    internal void Remove(Body2D body)
    {
        _bodies.Remove(body);
        body.StepColliders.Clear();
        Changes.BumpStructure();
    }

    void IContactSink<Collider2D>.Deliver(in ContactEvent<Collider2D> contact) =>
        ContactDelivery.Deliver<Contacts2D, Collider2D, Contact2D>(_world, in contact);

    private static int IndexOf(List<Collider2D> colliders, Collider2D collider)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            if (ReferenceEquals(colliders[i], collider))
            {
                return i;
            }
        }
        return -1;
    }

    private int Overlap(int layerMask, Collider2D[] results)
    {
        _index.Refresh(_colliders, Changes);
        return _index.Overlap(_query, layerMask, RaysHitTriggers, results);
    }

    private void TestPair(Collider2D a, Collider2D b)
    {
        var bodyA = a.StepBody;
        var bodyB = b.StepBody;
        if ((bodyA is null && bodyB is null) || ReferenceEquals(bodyA, bodyB) || _matrix.IsIgnored(a.StepLayer, b.StepLayer))
        {
            return;
        }
        // The boxes are those of the outlines, so pairs apart in y skip building them.
        if (a.BoundsMin.Y > b.BoundsMax.Y || b.BoundsMin.Y > a.BoundsMax.Y)
        {
            return;
        }
        a.EnsureOutline();
        b.EnsureOutline();
        if (!Overlap2D.Test(a.Shape, b.Shape, out var normal, out var depth))
        {
            return;
        }
        var velocityA = bodyA?.Velocity ?? Vector2.Zero;
        var velocityB = bodyB?.Velocity ?? Vector2.Zero;
        var isTrigger = a.IsTrigger || b.IsTrigger;
        _contacts.Touch(a, b, isTrigger, new Vector3(normal, 0f), new Vector3(velocityB - velocityA, 0f));
        if (!isTrigger)
        {
            ContactDelivery.Resolve(bodyA, bodyB, new Vector3(normal, 0f), depth, new Vector3(velocityA, 0f), new Vector3(velocityB, 0f));
        }
    }
}
