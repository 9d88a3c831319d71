/*
 * Plugs 2D colliders into the shared contact delivery, which calls these static members through
 * its type parameter, so no instance is needed. For each side of an event, Describe builds one
 * contact value, which Notify then hands to each live behaviour on the collider's object and,
 * where that differs, on its body's object.
 */
using System.Numerics;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>How a 2D contact reaches a behaviour: a <see cref="Contact2D"/> for solid contacts, the other collider for triggers.</summary>
internal readonly struct Contacts2D : IContactKind<Collider2D, Contact2D>
{
    /// <summary>
    /// A null result means that only the collider's own object hears the event.
    /// </summary>
    public static SceneObject? BodyObject(Collider2D own) => (own.StepBody ?? own.FindBody())?.SceneObject;

    /// <summary>
    /// The touched collider goes first in the constructor, hence the swapped order; z is dropped.
    /// </summary>
    public static Contact2D Describe(Collider2D own, Collider2D other, Vector3 normal, Vector3 relative) =>
        new(other, own, new Vector2(normal.X, normal.Y), new Vector2(relative.X, relative.Y));

    public static void Notify(Behaviour behaviour, ContactPhase phase, bool isTrigger, Collider2D other, in Contact2D contact)
    {
        var hooks = behaviour.Hooks;
        // When the matching hook flag is unset, no case applies and the event passes silently.
        switch (phase, isTrigger)
        {
            case (ContactPhase.Begin, true) when hooks.HasTriggerBegin2D:
                behaviour.OnTriggerBegin2D(other);
                break;
            case (ContactPhase.End, true) when hooks.HasTriggerEnd2D:
                behaviour.OnTriggerEnd2D(other);
                break;
            case (ContactPhase.Begin, false) when hooks.HasCollisionBegin2D:
                behaviour.OnCollisionBegin2D(contact);
                break;
            case (ContactPhase.End, false) when hooks.HasCollisionEnd2D:
                behaviour.OnCollisionEnd2D(contact);
                break;
        }
    }
}
