/*
 * Carries the result of a 3D ray query, with hit or miss decided solely by whether a collider is
 * present. A default value therefore reads as a miss, with null for its body, scene object and
 * transform.
 */
using System.Numerics;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>The nearest 3D collider a ray met, or no hit (<see cref="Hit"/> false).</summary>
public readonly struct RayHit3D
{
    internal RayHit3D(Collider3D collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        // Looked up once here and stored, whereas SceneObject and Transform are read through the
        // collider on each access.
        Body = collider.FindBody();
    }

    public Collider3D? Collider { get; }

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public float Distance { get; }

    public Body3D? Body { get; }

    public SceneObject? SceneObject => Collider?.SceneObject;

    public Transform? Transform => Collider?.Transform;

    public bool Hit => Collider is not null;

    public static implicit operator bool(RayHit3D hit) => hit.Hit;

    public bool ToBoolean() => Hit;
}
