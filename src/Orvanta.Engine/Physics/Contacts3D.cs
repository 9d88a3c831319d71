/*
 * Plugs 3D colliders into the shared contact delivery, as a type argument whose static members are
 * called once per side or per behaviour. The delivery has already turned the normal and relative
 * velocity to suit the receiving side, so they are passed on unchanged, and an exception thrown by
 * a hook is caught and reported there.
 */
using System.Numerics;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>How a 3D contact reaches a behaviour: a <see cref="Contact3D"/> for solid contacts, the other collider for triggers.</summary>
internal readonly struct Contacts3D : IContactKind<Collider3D, Contact3D>
{
    /// <summary>
    /// FindBody runs only when StepBody is null.
    /// </summary>
    public static SceneObject? BodyObject(Collider3D own) => (own.StepBody ?? own.FindBody())?.SceneObject;

    public static Contact3D Describe(Collider3D own, Collider3D other, Vector3 normal, Vector3 relative) =>
        new(other, own, normal, relative);

    public static void Notify(Behaviour behaviour, ContactPhase phase, bool isTrigger, Collider3D other, in Contact3D contact)
    {
        var hooks = behaviour.Hooks;
        // Triggers pass on just the other collider, while solid contacts pass the described value
        // with its normal and velocity.
        switch (phase, isTrigger)
        {
            case (ContactPhase.Begin, true) when hooks.HasTriggerBegin3D:
                behaviour.OnTriggerBegin3D(other);
                break;
            case (ContactPhase.End, true) when hooks.HasTriggerEnd3D:
                behaviour.OnTriggerEnd3D(other);
                break;
            case (ContactPhase.Begin, false) when hooks.HasCollisionBegin3D:
                behaviour.OnCollisionBegin3D(contact);
                break;
            case (ContactPhase.End, false) when hooks.HasCollisionEnd3D:
                behaviour.OnCollisionEnd3D(contact);
                break;
        }
    }
}
