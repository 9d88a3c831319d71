/*
 * Shifts its object every frame by direction, speed factor, level speed and frame time, and then
 * accelerates. DistanceSpawner sets the direction and calls Move once itself when it joins a piece
 * to a chain.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;

namespace Orvanta.Game.World.Spawning;

/// <summary>Moves its piece along a direction at a factor of the level speed (10 = exactly the level speed).</summary>
public class MovingObject : Behaviour
{
    public float Speed;
    public float Acceleration;
    public Vector3 Direction = new(-1f, 0f, 0f);
    public bool DirectionCanBeChangedBySpawner = true;

    protected Vector3 _movement;
    protected float _initialSpeed;

    public Vector3 Movement => _movement;

    protected override void OnCreated() => _initialSpeed = Speed;

    /// <summary>
    /// Pooled pieces are reused, so speed gained by acceleration must not carry over into the next
    /// use.
    /// </summary>
    protected override void OnEnabled() => Speed = _initialSpeed;

    protected override void OnFrame() => Move();

    public virtual void Move()
    {
        var level = LevelManager.Existing;
        var deltaTime = GameTime.DeltaTime;
        // Speed 10 at level speed 5 over 0.02 s moves 0.1 units; without a level, 0.02.
        _movement = level != null
            ? Direction * (Speed / 10f) * level.Speed * deltaTime
            : Direction * (Speed / 10f) * deltaTime;
        Transform.Translate(_movement);
        Speed += Acceleration * deltaTime;
    }

    public virtual void SetDirection(Vector3 newDirection)
    {
        if (DirectionCanBeChangedBySpawner)
        {
            Direction = newDirection;
        }
    }
}
