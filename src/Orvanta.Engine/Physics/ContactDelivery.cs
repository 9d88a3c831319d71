using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>
/// The steps the 2D and 3D physics share: the broad-phase sort, the solid contact response and
/// handing a contact to every live behaviour of both sides (and of their bodies' objects).
/// </summary>
internal static class ContactDelivery
{
    /// <summary>Sends one contact event to both sides, each seeing the other as "other".</summary>
    public static void Deliver<TKind, TCollider, TContact>(Runtime world, in ContactEvent<TCollider> contact)
        where TKind : IContactKind<TCollider, TContact>
        where TCollider : Behaviour
    {
        if (world.IsQuitting)
        {
            return;
        }
        DeliverToSide<TKind, TCollider, TContact>(world, contact.Phase, contact.IsTrigger, contact.A, contact.B, -contact.Normal, contact.RelativeVelocity);
        DeliverToSide<TKind, TCollider, TContact>(world, contact.Phase, contact.IsTrigger, contact.B, contact.A, contact.Normal, -contact.RelativeVelocity);
    }

    /// <summary>Pushes two overlapping bodies apart by their inverse masses and stops their closing speed.</summary>
    public static void Resolve<TBody>(TBody? bodyA, TBody? bodyB, Vector3 normal, float depth, Vector3 velocityA, Vector3 velocityB)
        where TBody : class, IContactBody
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
                bodyA!.ShiftBy(-normal * (depth * inverseA / total));
            }
            if (inverseB > 0f)
            {
                bodyB!.ShiftBy(normal * (depth * inverseB / total));
            }
        }
        var closing = Vector3.Dot(velocityB - velocityA, normal);
        if (closing >= 0f)
        {
            return;
        }
        var impulse = -closing / total;
        if (inverseA > 0f)
        {
            bodyA!.AddVelocity(-(normal * (impulse * inverseA)));
        }
        if (inverseB > 0f)
        {
            bodyB!.AddVelocity(normal * (impulse * inverseB));
        }
    }

    /// <summary>Insertion sort: the order barely changes between steps, so this is close to linear. True when anything moved.</summary>
    public static bool SortByMinX<T>(List<T> colliders)
        where T : class, ISweepItem
    {
        var moved = false;
        for (var i = 1; i < colliders.Count; i++)
        {
            var item = colliders[i];
            var key = item.SweepMinX;
            var j = i - 1;
            if (j < 0 || colliders[j].SweepMinX <= key)
            {
                // Already in place: most steps find the list sorted.
                continue;
            }
            while (j >= 0 && colliders[j].SweepMinX > key)
            {
                colliders[j + 1] = colliders[j];
                j--;
            }
            colliders[j + 1] = item;
            moved = true;
        }
        return moved;
    }

    private static void DeliverToSide<TKind, TCollider, TContact>(Runtime world, ContactPhase phase, bool isTrigger, TCollider own, TCollider other, Vector3 normal, Vector3 relative)
        where TKind : IContactKind<TCollider, TContact>
        where TCollider : Behaviour
    {
        var contact = TKind.Describe(own, other, normal, relative);
        var owner = own.SceneObject;
        DeliverToObject<TKind, TCollider, TContact>(world, owner, phase, isTrigger, other, in contact);
        var bodyObject = TKind.BodyObject(own);
        if (bodyObject is not null && !ReferenceEquals(bodyObject, owner))
        {
            DeliverToObject<TKind, TCollider, TContact>(world, bodyObject, phase, isTrigger, other, in contact);
        }
    }

    private static void DeliverToObject<TKind, TCollider, TContact>(Runtime world, SceneObject target, ContactPhase phase, bool isTrigger, TCollider other, in TContact contact)
        where TKind : IContactKind<TCollider, TContact>
        where TCollider : Behaviour
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsLive: true } behaviour)
            {
                continue;
            }
            try
            {
                TKind.Notify(behaviour, phase, isTrigger, other, in contact);
            }
            catch (Exception ex)
            {
                world.ReportHookFailure(behaviour, ex);
            }
        }
    }
}
