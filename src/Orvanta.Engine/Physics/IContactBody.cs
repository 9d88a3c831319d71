using System.Numerics;

namespace Orvanta.Engine.Physics;

/// <summary>What the solid contact response needs of a 2D or 3D body (a 2D body ignores z).</summary>
internal interface IContactBody
{
    float InverseMass { get; }

    void ShiftBy(Vector3 delta);

    void AddVelocity(Vector3 change);
}
