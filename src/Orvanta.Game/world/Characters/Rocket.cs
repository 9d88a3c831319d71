/*
 * Pushes the character up while the main action is held: the input hooks only set a flag, Fly
 * applies the force each frame, and the physics step caps the speed. Unlike in the base class the
 * ground probe runs first, so the animator and ResetPosition use this frame's result.
 */
using System.Numerics;
using Orvanta.Engine.Timing;

namespace Orvanta.Game.World.Characters;

/// <summary>A character that climbs while the main action is held, with its speed capped.</summary>
public class Rocket : PlayableCharacter
{
    public float FlyForce = 20f;
    public float MaximumVelocity = 5f;

    protected bool _boosting;

    public bool Boosting => _boosting;

    protected override void OnFrame()
    {
        ComputeDistanceToTheGround();
        UpdateAnimator();
        ResetPosition();
        CheckDeathConditions();
        Fly();
    }

    public override void MainActionStart() => _boosting = true;

    public override void MainActionEnd() => _boosting = false;

    protected override void OnPhysicsStep()
    {
        if (_rigidbodyInterface == null)
        {
            return;
        }
        var velocity = _rigidbodyInterface.Velocity;
        // The cap applies to the whole vector and keeps its direction: (6, 8, 0) has length 10 and
        // with a cap of 5 becomes (3, 4, 0).
        if (velocity.Length() > MaximumVelocity)
        {
            _rigidbodyInterface.Velocity = Vector3.Normalize(velocity) * MaximumVelocity;
        }
    }

    public virtual void Fly()
    {
        if (_boosting)
        {
            _rigidbodyInterface?.ApplyForce(Vector3.UnitY * FlyForce * GameTime.DeltaTime);
        }
    }
}
