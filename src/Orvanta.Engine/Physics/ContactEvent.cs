using System.Numerics;

namespace Orvanta.Engine.Physics;

/// <summary>A queued begin or end of a contact; the normal points from <see cref="A"/> to <see cref="B"/>.</summary>
internal struct ContactEvent<TCollider>
    where TCollider : class
{
    public ContactPhase Phase;
    public long Key;
    public TCollider A;
    public TCollider B;
    public bool IsTrigger;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;
    public bool Cancelled;
}
