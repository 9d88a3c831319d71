using System.Numerics;

namespace Orvanta.Engine.Physics;

/// <summary>A touching pair kept from step to step; A has the lower instance id.</summary>
internal struct ContactPair<TCollider>
    where TCollider : class
{
    public long Key;
    public TCollider A;
    public TCollider B;
    public bool IsTrigger;
    public int Stamp;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;
}
