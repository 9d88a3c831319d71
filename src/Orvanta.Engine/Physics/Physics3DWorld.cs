/*
 * Steps box physics for one 3D world and answers its ray and box queries. Simulate moves the
 * bodies, copies each collider's box, layer and body into its Step fields, sorts the shared
 * collider list by smallest x and sweeps it; TestPair records contacts and Resolve pushes solid
 * pairs apart. The tracker hands contacts back through Deliver, which calls the behaviours' hooks
 * on both sides. Queries read Bounds and the current layer instead of the Step copies, and settle
 * ties by list order.
 */
using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>
/// The 3D physics of one world, on axis-aligned boxes: bodies integrate, a sort-and-sweep on x
/// finds overlapping boxes (touching counts), solid pairs with a dynamic body are pushed apart
/// along the axis of least overlap, and contact begins and ends go to both sides.
/// </summary>
public sealed class Physics3DWorld : IPhysicsSimulation, IContactSink<Collider3D>
{
    private readonly Runtime _world;
    private readonly List<Collider3D> _colliders = [];
    private readonly List<Body3D> _bodies = [];
    private readonly LayerCollisionMatrix _matrix = new();
    /// <summary>
    /// Built in the constructor because it takes this world as its sink, which a field initialiser
    /// cannot pass.
    /// </summary>
    private readonly ContactTracker<Collider3D> _contacts;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    public Physics3DWorld(Runtime world)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _contacts = new ContactTracker<Collider3D>(this);
    }

    public Vector3 Gravity
    {
        get => _gravity;
        set => _gravity = PhysicsChecks.Finite(value, nameof(value));
    }

    /// <summary>
    /// Queryable reads this, so it governs FindInBox as well as rays; the step ignores it and
    /// reports trigger contacts either way.
    /// </summary>
    public bool RaysHitTriggers { get; set; } = true;

    public int ColliderCount => _colliders.Count;

    public int BodyCount => _bodies.Count;

    public int ContactCount => _contacts.Count;

    public void SetLayersIgnored(int layerA, int layerB, bool ignore = true) => _matrix.SetIgnored(layerA, layerB, ignore);

    public bool AreLayersIgnored(int layerA, int layerB) => _matrix.GetIgnored(layerA, layerB);

    public bool AreTouching(Collider3D a, Collider3D b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return _contacts.AreTouching(a, b);
    }

    /// <summary>The nearest box on the mask along the ray; a ray starting inside a box hits it at distance 0.</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float distance, int layerMask, out RayHit3D hit)
    {
        PhysicsChecks.Finite(origin, nameof(origin));
        direction = PhysicsChecks.Direction(direction, nameof(direction));
        distance = PhysicsChecks.Distance(distance, nameof(distance));
        Collider3D? best = null;
        // Shrinks with each nearer hit, so RaycastBox can turn down boxes that start beyond the
        // best one so far.
        var bestDistance = distance;
        var bestNormal = Vector3.Zero;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (!Queryable(collider, layerMask))
            {
                continue;
            }
            // The null test lets a first hit at exactly the full distance count, which the strict
            // comparison alone would drop. Between equal distances the collider earlier in the
            // list wins.
            if (RaycastBox(collider.Bounds, origin, direction, bestDistance, out var hitDistance, out var normal)
                && (best is null || hitDistance < bestDistance))
            {
                best = collider;
                bestDistance = hitDistance;
                bestNormal = normal;
            }
        }
        hit = best is null ? default : new RayHit3D(best, origin + (direction * bestDistance), bestNormal, bestDistance);
        return best is not null;
    }

    /// <summary>Writes the colliders on the mask whose boxes overlap (or touch) the given box; returns how many.</summary>
    public int FindInBox(Vector3 center, Vector3 size, int layerMask, Collider3D[] results)
    {
        PhysicsChecks.Finite(center, nameof(center));
        PhysicsChecks.NotNegative(size, nameof(size));
        ArgumentNullException.ThrowIfNull(results);
        var query = new Bounds(center, size);
        var found = 0;
        // Stops once the array is full, so the count never exceeds its length and further matches
        // are left out. Slots past the count keep their old contents.
        for (var i = 0; i < _colliders.Count && found < results.Length; i++)
        {
            var collider = _colliders[i];
            if (Queryable(collider, layerMask) && query.Intersects(collider.Bounds))
            {
                results[found++] = collider;
            }
        }
        return found;
    }

    /// <summary>
    /// The order matters: bodies move before boxes are computed, boxes are computed before the
    /// sort, and the sort comes before the sweep that relies on it.
    /// </summary>
    public void Simulate(float step)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            // Emptied here because the collider loop below fills it again; otherwise colliders
            // would pile up step after step.
            body.StepColliders.Clear();
            body.Integrate(_gravity, step);
        }
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            collider.StepBounds = collider.ComputeBounds();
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
            // Read once, so pushes made during the inner loop do not change how far this collider
            // looks.
            var maxX = a.StepBounds.Max.X;
            for (var j = i + 1; j < count; j++)
            {
                var b = _colliders[j];
                // The list was sorted by this value, so the search can end at the first box
                // starting beyond a. The comparison is strict to keep touching boxes: if a ends at
                // 2, a box starting at 2 is still tested.
                if (b.StepBounds.Min.X > maxX)
                {
                    break;
                }
                TestPair(a, b);
            }
        }
        // Runs after the whole sweep, when every pair that touches in this step has been recorded.
        _contacts.EndUntouched();
        _contacts.Dispatch();
    }

    /// <summary>
    /// The box is filled in at once, but the collider goes to the end of the list and takes its
    /// sorted place, its step layer and its step body only in the next step.
    /// </summary>
    internal void Add(Collider3D collider)
    {
        collider.StepBounds = collider.ComputeBounds();
        _colliders.Add(collider);
    }

    /// <summary>
    /// Removal keeps the order of the remaining colliders, and the tracker has to be told too
    /// because it keeps its own pairs.
    /// </summary>
    internal void Remove(Collider3D collider)
    {
        _colliders.Remove(collider);
        _contacts.Remove(collider);
    }

    internal void Add(Body3D body) => _bodies.Add(body);

    internal void Remove(Body3D body)
    {
        _bodies.Remove(body);
        body.StepColliders.Clear();
    }

    void IContactSink<Collider3D>.Deliver(in ContactEvent<Collider3D> contact)
    {
        if (_world.IsQuitting)
        {
            return;
        }
        // Touch was given a normal from A to B and B's velocity less A's. Each side is told the
        // normal pointing towards itself and the other's velocity relative to its own, so the
        // normal is flipped for A and the velocity for B.
        DeliverToSide(contact.Phase, contact.IsTrigger, contact.A, contact.B, -contact.Normal, contact.RelativeVelocity);
        DeliverToSide(contact.Phase, contact.IsTrigger, contact.B, contact.A, contact.Normal, -contact.RelativeVelocity);
    }

    /// <summary>Slab test against a box; a zero direction component on an axis means the ray must already lie in that slab.</summary>
    private static bool RaycastBox(Bounds box, Vector3 origin, Vector3 direction, float distance, out float hitDistance, out Vector3 normal)
    {
        var min = box.Min;
        var max = box.Max;
        // Starting at 0 keeps a ray that begins inside the box at distance 0, with the normal
        // facing back along the ray.
        var enter = 0f;
        var exit = distance;
        normal = -direction;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            // Handled apart because dividing by zero would give infinities, or NaN for an origin
            // lying on a face.
            if (d == 0f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    hitDistance = 0f;
                    return false;
                }
                continue;
            }
            // Distances to the two faces of this axis. For a box from 1 to 2, an origin at 5 and
            // direction -1 they are 4 and 3; the swap makes 3 the entry and turns the normal to
            // +1, the face the ray meets first.
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > enter)
            {
                enter = t1;
                normal = Vector3.Zero;
                normal[axis] = sign;
            }
            exit = MathF.Min(exit, t2);
            // Since exit began at the ray's length, this one test rejects slabs that are not
            // crossed together, boxes out of range and boxes behind the origin.
            if (enter > exit)
            {
                hitDistance = 0f;
                return false;
            }
        }
        hitDistance = enter;
        return true;
    }

    /// <summary>
    /// Finds the axis needing the least push. If x needs 1 forward, y needs 0.5 back and z needs 2
    /// either way, the result is depth 0.5 with normal -Y, meaning b goes down and a up. Equal
    /// pushes favour the positive direction, then the earlier axis.
    /// </summary>
    private static bool Overlap(Bounds a, Bounds b, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = float.MaxValue;
        if (!a.Intersects(b))
        {
            return false;
        }
        Vector3 aMin = a.Min, aMax = a.Max, bMin = b.Min, bMax = b.Max;
        for (var axis = 0; axis < 3; axis++)
        {
            var pushForward = aMax[axis] - bMin[axis];
            var pushBack = bMax[axis] - aMin[axis];
            var along = Vector3.Zero;
            if (pushForward <= pushBack)
            {
                along[axis] = 1f;
                if (pushForward < depth)
                {
                    depth = pushForward;
                    normal = along;
                }
            }
            else if (pushBack < depth)
            {
                along[axis] = -1f;
                depth = pushBack;
                normal = along;
            }
        }
        return true;
    }

    /// <summary>
    /// An out-of-range layer has bit 0 and so fails even the mask of all layers.
    /// </summary>
    private bool Queryable(Collider3D collider, int layerMask) =>
        (Layers.Bit(collider.SceneObject.Layer) & layerMask) != 0 && (RaysHitTriggers || !collider.IsTrigger);

    private void TestPair(Collider3D a, Collider3D b)
    {
        var bodyA = a.StepBody;
        var bodyB = b.StepBody;
        // Colliders of one body never meet each other, and a pair without any body has nothing to
        // move.
        if ((bodyA is null && bodyB is null) || ReferenceEquals(bodyA, bodyB) || _matrix.IsIgnored(a.StepLayer, b.StepLayer))
        {
            return;
        }
        if (!Overlap(a.StepBounds, b.StepBounds, out var normal, out var depth))
        {
            return;
        }
        var velocityA = bodyA?.Velocity ?? Vector3.Zero;
        var velocityB = bodyB?.Velocity ?? Vector3.Zero;
        // One trigger is enough to make the contact a trigger contact, which is reported but never
        // pushes.
        var isTrigger = a.IsTrigger || b.IsTrigger;
        // Recorded before Resolve alters the velocities, so hooks are given the speed of approach
        // and not what is left of it.
        _contacts.Touch(a, b, isTrigger, normal, velocityB - velocityA);
        if (!isTrigger)
        {
            Resolve(bodyA, bodyB, normal, depth, velocityA, velocityB);
        }
    }

    /// <summary>
    /// Shares push and impulse by inverse mass. With inverse masses 1 and 0.25, depth 0.5 and
    /// closing speed 5, a moves back 0.4 and b forward 0.1; the impulse is 4, changing a by -4 and
    /// b by +1 along the normal, which leaves no closing speed.
    /// </summary>
    private static void Resolve(Body3D? bodyA, Body3D? bodyB, Vector3 normal, float depth, Vector3 velocityA, Vector3 velocityB)
    {
        var inverseA = bodyA?.InverseMass ?? 0f;
        var inverseB = bodyB?.InverseMass ?? 0f;
        var total = inverseA + inverseB;
        // A missing body counts as inverse mass 0; if neither side can move, the divisions below
        // would have a zero divisor.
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
        var closing = Vector3.Dot(velocityB - velocityA, normal);
        // The pair is already parting or level, and an impulse here would pull it together.
        // Touching pairs of depth 0 skip the push above but still reach this check.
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

    private void DeliverToSide(ContactPhase phase, bool isTrigger, Collider3D own, Collider3D other, Vector3 normal, Vector3 relative)
    {
        var collision = new Contact3D(other, own, normal, relative);
        var owner = own.SceneObject;
        DeliverToObject(owner, phase, isTrigger, other, in collision);
        // The step body is preferred, with a lookup when none was set. A body on another object
        // hears of the contact too; the reference check keeps an object holding both from being
        // told twice.
        var body = own.StepBody ?? own.FindBody();
        if (body is not null && !ReferenceEquals(body.SceneObject, owner))
        {
            DeliverToObject(body.SceneObject, phase, isTrigger, other, in collision);
        }
    }

    private void DeliverToObject(SceneObject target, ContactPhase phase, bool isTrigger, Collider3D other, in Contact3D collision)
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
                // The flags pick out the hooks to call; when no case matches, the behaviour is
                // passed over.
                switch (phase, isTrigger)
                {
                    case (ContactPhase.Begin, true) when hooks.HasTriggerBegin3D:
                        behaviour.OnTriggerBegin3D(other);
                        break;
                    case (ContactPhase.End, true) when hooks.HasTriggerEnd3D:
                        behaviour.OnTriggerEnd3D(other);
                        break;
                    case (ContactPhase.Begin, false) when hooks.HasCollisionBegin3D:
                        behaviour.OnCollisionBegin3D(collision);
                        break;
                    case (ContactPhase.End, false) when hooks.HasCollisionEnd3D:
                        behaviour.OnCollisionEnd3D(collision);
                        break;
                }
            }
            catch (Exception ex)
            {
                // Caught for each behaviour, so one failing hook does not keep the contact from
                // the remaining components or the other side.
                _world.ReportHookFailure(behaviour, ex);
            }
        }
    }

    /// <summary>
    /// An insertion sort in place: cheap when the order has changed little since the last step, and
    /// the strict comparison keeps colliders with equal x in their previous order.
    /// </summary>
    private void SortByMinX()
    {
        for (var i = 1; i < _colliders.Count; i++)
        {
            var item = _colliders[i];
            var key = item.StepBounds.Min.X;
            var j = i - 1;
            while (j >= 0 && _colliders[j].StepBounds.Min.X > key)
            {
                _colliders[j + 1] = _colliders[j];
                j--;
            }
            _colliders[j + 1] = item;
        }
    }
}
