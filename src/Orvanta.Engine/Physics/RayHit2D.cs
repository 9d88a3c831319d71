using System.Numerics;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>The nearest collider a 2D ray met, or no hit (<see cref="Hit"/> false, collider null).</summary>
public readonly struct RayHit2D
{
    internal RayHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Body = collider.FindBody();
    }

    public Collider2D? Collider { get; }

    /// <summary>Where the ray met the outline (the origin when it started inside).</summary>
    public Vector2 Point { get; }

    /// <summary>The outline's outward normal at the point; against the ray when it started inside.</summary>
    public Vector2 Normal { get; }

    /// <summary>Distance from the origin along the ray.</summary>
    public float Distance { get; }

    public Body2D? Body { get; }

    public SceneObject? SceneObject => Collider?.SceneObject;

    public Transform? Transform => Collider?.Transform;

    public bool Hit => Collider is not null;

    public static implicit operator bool(RayHit2D hit) => hit.Hit;

    public bool ToBoolean() => Hit;
}
