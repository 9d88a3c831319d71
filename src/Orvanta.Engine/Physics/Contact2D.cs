using System.Numerics;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>A solid 2D contact as seen from one side: <see cref="OwnCollider"/> is the receiver's own collider.</summary>
public readonly struct Contact2D
{
    internal Contact2D(Collider2D collider, Collider2D otherCollider, Vector2 normal, Vector2 relativeVelocity)
    {
        Collider = collider;
        OwnCollider = otherCollider;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider that was touched (the other side).</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiver's own collider.</summary>
    public Collider2D OwnCollider { get; }

    /// <summary>The other side's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Body2D? Body => Collider.AttachedBody;

    /// <summary>Unit vector from the other collider toward the own one: the way out of the contact (up for a box resting on ground).</summary>
    public Vector2 Normal { get; }

    /// <summary>The other body's velocity minus the own body's, taken when the contact was detected (before any push).</summary>
    public Vector2 RelativeVelocity { get; }
}
