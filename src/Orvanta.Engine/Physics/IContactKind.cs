using System.Numerics;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>The 2D or 3D side of contact delivery: the contact value each side gets and the hooks it calls.</summary>
internal interface IContactKind<TCollider, TContact>
    where TCollider : Behaviour
{
    /// <summary>The object of the body that carries <paramref name="own"/>, if any.</summary>
    static abstract SceneObject? BodyObject(TCollider own);

    static abstract TContact Describe(TCollider own, TCollider other, Vector3 normal, Vector3 relative);

    static abstract void Notify(Behaviour behaviour, ContactPhase phase, bool isTrigger, TCollider other, in TContact contact);
}
