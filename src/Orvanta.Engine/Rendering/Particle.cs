using System.Numerics;

namespace Orvanta.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world units.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float AngularVelocity;

    /// <summary>Age as a share of the lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
