using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>
/// The 2D physics of one world. Each step: bodies integrate; outlines are rebuilt from the
/// transforms; a sort-and-sweep on x finds candidate pairs; pairs with at least one body that
/// the layer matrix lets meet are tested exactly; solid pairs with a dynamic body are pushed
/// apart along the least penetration and lose their closing velocity; then contact begins and
/// ends are delivered to the behaviours of both sides.
/// </summary>
public sealed class Physics2DWorld : IPhysicsSimulation, IContactSink<Collider2D>
{
    private readonly Runtime _world;
    private readonly List<Collider2D> _colliders = [];
    private readonly List<Body2D> _bodies = [];
    private readonly LayerCollisionMatrix _matrix = new();
    private readonly ContactTracker<Collider2D> _contacts;
    private readonly Outline2D _query = new();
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
        Collider2D? best = null;
        var bestDistance = distance;
        var bestNormal = Vector2.Zero;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (!Queryable(collider, layerMask))
            {
                continue;
            }
            collider.RefreshShape();
            if (!RayBoxMayHit(collider.Shape, origin, direction, bestDistance))
            {
                continue;
            }
            if (collider.Shape.CastRay(origin, direction, bestDistance, out var hitDistance, out var normal)
                && (best is null || hitDistance < bestDistance))
            {
                best = collider;
                bestDistance = hitDistance;
                bestNormal = normal;
            }
        }
        return best is null ? default : new RayHit2D(best, origin + (direction * bestDistance), bestNormal, bestDistance);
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
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (Queryable(collider, layerMask) && collider.ContainsPoint(point))
            {
                return collider;
            }
        }
        return null;
    }

    public void Simulate(float step)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            body.StepColliders.Clear();
            body.Integrate(_gravity, step);
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            collider.RefreshShape();
            collider.StepLayer = collider.SceneObject.Layer;
            var body = collider.FindBody();
            collider.StepBody = body;
            body?.StepColliders.Add(collider);
        }
        SortByMinX();
        _contacts.BeginStep();
        var count = _colliders.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _colliders[i];
            var maxX = a.Shape.Max.X;
            for (var j = i + 1; j < count; j++)
            {
                var b = _colliders[j];
                if (b.Shape.Min.X > maxX)
                {
                    break;
                }
                TestPair(a, b);
            }
        }
        _contacts.EndUntouched();
        _contacts.Dispatch();
    }

    internal void Add(Collider2D collider)
    {
        collider.RefreshShape();
        _colliders.Add(collider);
    }

    internal void Remove(Collider2D collider)
    {
        _colliders.Remove(collider);
        _contacts.Remove(collider);
    }

    internal void Add(Body2D body) => _bodies.Add(body);

    internal void Remove(Body2D body)
    {
        _bodies.Remove(body);
        body.StepColliders.Clear();
    }

    void IContactSink<Collider2D>.Deliver(in ContactEvent<Collider2D> contact)
    {
        if (_world.IsQuitting)
        {
            return;
        }
        var normal = new Vector2(contact.Normal.X, contact.Normal.Y);
        var relative = new Vector2(contact.RelativeVelocity.X, contact.RelativeVelocity.Y);
        DeliverToSide(contact.Phase, contact.IsTrigger, contact.A, contact.B, -normal, relative);
        DeliverToSide(contact.Phase, contact.IsTrigger, contact.B, contact.A, normal, -relative);
    }

    /// <summary>Whether the ray's own box (up to <paramref name="distance"/>) meets the shape's box; a cheap test before the exact one.</summary>
    private static bool RayBoxMayHit(Outline2D shape, Vector2 origin, Vector2 direction, float distance)
    {
        if (!float.IsFinite(distance))
        {
            return true;
        }
        var end = origin + (direction * distance);
        var min = Vector2.Min(origin, end);
        var max = Vector2.Max(origin, end);
        return min.X <= shape.Max.X && max.X >= shape.Min.X && min.Y <= shape.Max.Y && max.Y >= shape.Min.Y;
    }

    private bool Queryable(Collider2D collider, int layerMask) =>
        (Layers.Bit(collider.SceneObject.Layer) & layerMask) != 0 && (RaysHitTriggers || !collider.IsTrigger);

    private int Overlap(int layerMask, Collider2D[] results)
    {
        var found = 0;
        for (var i = 0; i < _colliders.Count && found < results.Length; i++)
        {
            var collider = _colliders[i];
            if (!Queryable(collider, layerMask))
            {
                continue;
            }
            collider.RefreshShape();
            if (Overlap2D.Test(_query, collider.Shape, out _, out _))
            {
                results[found++] = collider;
            }
        }
        return found;
    }

    private void TestPair(Collider2D a, Collider2D b)
    {
        var bodyA = a.StepBody;
        var bodyB = b.StepBody;
        if ((bodyA is null && bodyB is null) || ReferenceEquals(bodyA, bodyB) || _matrix.IsIgnored(a.StepLayer, b.StepLayer))
        {
            return;
        }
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
            Resolve(bodyA, bodyB, normal, depth, velocityA, velocityB);
        }
    }

    private static void Resolve(Body2D? bodyA, Body2D? bodyB, Vector2 normal, float depth, Vector2 velocityA, Vector2 velocityB)
    {
        var inverseA = bodyA?.InverseMass ?? 0f;
        var inverseB = bodyB?.InverseMass ?? 0f;
        var total = inverseA + inverseB;
        if (total <= 0f)
        {
            return;
        }
        if (depth > 0f)
        {
            if (inverseA > 0f)
            {
                bodyA!.Shift(-normal * (depth * inverseA / total));
            }
            if (inverseB > 0f)
            {
                bodyB!.Shift(normal * (depth * inverseB / total));
            }
        }
        var closing = Vector2.Dot(velocityB - velocityA, normal);
        if (closing >= 0f)
        {
            return;
        }
        var impulse = -closing / total;
        if (inverseA > 0f)
        {
            bodyA!.Velocity -= normal * (impulse * inverseA);
        }
        if (inverseB > 0f)
        {
            bodyB!.Velocity += normal * (impulse * inverseB);
        }
    }

    private void DeliverToSide(ContactPhase phase, bool isTrigger, Collider2D own, Collider2D other, Vector2 normal, Vector2 relative)
    {
        var collision = new Contact2D(other, own, normal, relative);
        var owner = own.SceneObject;
        DeliverToObject(owner, phase, isTrigger, other, in collision);
        var body = own.StepBody ?? own.FindBody();
        if (body is not null && !ReferenceEquals(body.SceneObject, owner))
        {
            DeliverToObject(body.SceneObject, phase, isTrigger, other, in collision);
        }
    }

    private void DeliverToObject(SceneObject target, ContactPhase phase, bool isTrigger, Collider2D other, in Contact2D collision)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsLive: true } behaviour)
            {
                continue;
            }
            var hooks = behaviour.Hooks;
            try
            {
                switch (phase, isTrigger)
                {
                    case (ContactPhase.Begin, true) when hooks.HasTriggerBegin2D:
                        behaviour.OnTriggerBegin2D(other);
                        break;
                    case (ContactPhase.End, true) when hooks.HasTriggerEnd2D:
                        behaviour.OnTriggerEnd2D(other);
                        break;
                    case (ContactPhase.Begin, false) when hooks.HasCollisionBegin2D:
                        behaviour.OnCollisionBegin2D(collision);
                        break;
                    case (ContactPhase.End, false) when hooks.HasCollisionEnd2D:
                        behaviour.OnCollisionEnd2D(collision);
                        break;
                }
            }
            catch (Exception ex)
            {
                _world.ReportHookFailure(behaviour, ex);
            }
        }
    }

    /// <summary>Insertion sort: the order barely changes between steps, so this is close to linear.</summary>
    private void SortByMinX()
    {
        for (var i = 1; i < _colliders.Count; i++)
        {
            var item = _colliders[i];
            var key = item.Shape.Min.X;
            var j = i - 1;
            while (j >= 0 && _colliders[j].Shape.Min.X > key)
            {
                _colliders[j + 1] = _colliders[j];
                j--;
            }
            _colliders[j + 1] = item;
        }
    }
}
