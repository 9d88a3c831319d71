using System.Numerics;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>A solid 3D contact as seen from one side: <see cref="OwnCollider"/> is the receiver's own collider.</summary>
public readonly struct Contact3D
{
    internal Contact3D(Collider3D collider, Collider3D otherCollider, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        OwnCollider = otherCollider;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider that was touched (the other side).</summary>
    public Collider3D Collider { get; }

    /// <summary>The receiver's own collider.</summary>
    public Collider3D OwnCollider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Body3D? Body => Collider.AttachedBody;

    /// <summary>Axis from the other box toward the own one along the least overlap.</summary>
    public Vector3 Normal { get; }

    /// <summary>The other body's velocity minus the own body's, when the contact was detected.</summary>
    public Vector3 RelativeVelocity { get; }
}
