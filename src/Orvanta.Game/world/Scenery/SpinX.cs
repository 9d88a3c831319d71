using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;

namespace Orvanta.Game.World.Scenery;

/// <summary>Spins a part (a propeller, a rotor) about its own x axis.</summary>
public class SpinX : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 10000f;

    protected override void OnFrame()
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, speed * GameTime.DeltaTime * (MathF.PI / 180f));
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
    }
}
