using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>
/// Moves its object in the 3D world once per physics step (semi-implicit Euler). A dynamic
/// body feels gravity (when <see cref="UseGravity"/>), forces and solid contacts; a kinematic
/// body moves only by its velocity. There is no rotation.
/// </summary>
public sealed class Body3D : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private Vector3 _velocity;
    private Vector3 _force;
    private Vector3 _moveTarget;
    private bool _hasMoveTarget;
    private bool _isKinematic;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            _force = Vector3.Zero;
        }
    }

    public bool UseGravity { get; set; } = true;

    public float Mass
    {
        get => _mass;
        set => _mass = PhysicsChecks.Positive(value, nameof(value));
    }

    /// <summary>Velocity loss per second: each step the velocity is divided by 1 + drag × step.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = PhysicsChecks.NotNegative(value, nameof(value));
    }

    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = PhysicsChecks.Finite(value, nameof(value));
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = PhysicsChecks.Finite(value, nameof(value));
    }

    [field: RuntimeOnly]
    internal Physics3DWorld? RegisteredIn { get; private set; }

    [field: RuntimeOnly]
    internal List<Collider3D> StepColliders { get; } = [];

    internal float InverseMass => _isKinematic ? 0f : 1f / _mass;

    /// <summary>A force acts over the next step; an impulse changes the velocity now. Kinematic bodies ignore both.</summary>
    public void ApplyForce(Vector3 force, ForceKind3D mode = ForceKind3D.Force)
    {
        PhysicsChecks.Finite(force, nameof(force));
        if (_isKinematic)
        {
            return;
        }
        switch (mode)
        {
            case ForceKind3D.Force:
                _force += force;
                break;
            case ForceKind3D.Impulse:
                _velocity += force / _mass;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Puts the body at this position in the next step, instead of moving it by its velocity.</summary>
    public void MoveTo(Vector3 position)
    {
        _moveTarget = PhysicsChecks.Finite(position, nameof(position));
        _hasMoveTarget = true;
    }

    internal void Integrate(Vector3 gravity, float step)
    {
        var force = _force;
        _force = Vector3.Zero;
        if (!_isKinematic)
        {
            var acceleration = force / _mass;
            if (UseGravity)
            {
                acceleration += gravity;
            }
            _velocity += acceleration * step;
            if (_drag > 0f)
            {
                _velocity /= 1f + (_drag * step);
            }
        }
        if (_hasMoveTarget)
        {
            _hasMoveTarget = false;
            Transform.Position = _moveTarget;
        }
        else if (_velocity != Vector3.Zero)
        {
            Transform.Position += _velocity * step;
        }
    }

    internal void Shift(Vector3 delta)
    {
        Transform.Position += delta;
        for (var i = 0; i < StepColliders.Count; i++)
        {
            var collider = StepColliders[i];
            var bounds = collider.StepBounds;
            bounds.Center += delta;
            collider.StepBounds = bounds;
        }
    }

    protected internal override void OnEnabled()
    {
        RegisteredIn = Runtime.Current?.Space3D;
        RegisteredIn?.Add(this);
    }

    protected internal override void OnDisabled()
    {
        var world = RegisteredIn;
        RegisteredIn = null;
        world?.Remove(this);
    }
}
