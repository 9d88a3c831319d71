using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>
/// Moves its object in the 2D world once per physics step (semi-implicit Euler: velocity
/// first, then position). A dynamic body feels gravity, forces and solid contacts; a
/// kinematic body moves only by its velocity or <see cref="MoveTo"/>; a static body
/// stays put. The colliders on its object and its children move with it.
/// </summary>
public sealed class Body2D : Behaviour, IContactBody
{
    private BodyKind2D _bodyType;
    private float _gravityScale = 1f;
    private float _mass = 1f;
    private float _linearDrag;
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2 _force;
    private Vector2 _moveTarget;
    private bool _hasMoveTarget;

    public BodyKind2D Kind
    {
        get => _bodyType;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown body type.");
            }
            _bodyType = value;
            _force = Vector2.Zero;
            if (value == BodyKind2D.Static)
            {
                _velocity = Vector2.Zero;
                _angularVelocity = 0f;
            }
        }
    }

    /// <summary>True for a kinematic body; setting false makes it dynamic. The velocity is kept either way.</summary>
    public bool IsKinematic
    {
        get => _bodyType == BodyKind2D.Kinematic;
        set => Kind = value ? BodyKind2D.Kinematic : BodyKind2D.Dynamic;
    }

    /// <summary>Factor on the world's gravity for this body (dynamic bodies only).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = PhysicsChecks.Finite(value, nameof(value));
    }

    public float Mass
    {
        get => _mass;
        set => _mass = PhysicsChecks.Positive(value, nameof(value));
    }

    /// <summary>Velocity loss per second: each step the velocity is divided by 1 + drag × step.</summary>
    public float Drag
    {
        get => _linearDrag;
        set => _linearDrag = PhysicsChecks.NotNegative(value, nameof(value));
    }

    /// <summary>Units per second; a static body's velocity is always zero.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set
        {
            PhysicsChecks.Finite(value, nameof(value));
            if (_bodyType != BodyKind2D.Static)
            {
                _velocity = value;
            }
        }
    }

    /// <summary>Degrees per second about the axis into the screen.</summary>
    public float AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            PhysicsChecks.Finite(value, nameof(value));
            if (_bodyType != BodyKind2D.Static)
            {
                _angularVelocity = value;
            }
        }
    }

    public bool LockRotation { get; set; }

    /// <summary>The object's world x and y; writing keeps its z.</summary>
    public Vector2 Position
    {
        get
        {
            var position = Transform.Position;
            return new Vector2(position.X, position.Y);
        }
        set
        {
            PhysicsChecks.Finite(value, nameof(value));
            Transform.Position = new Vector3(value, Transform.Position.Z);
        }
    }

    [field: RuntimeOnly]
    internal Physics2DWorld? RegisteredIn { get; private set; }

    /// <summary>Colliders moving with this body in the current step.</summary>
    [field: RuntimeOnly]
    internal List<Collider2D> StepColliders { get; } = [];

    internal float InverseMass => _bodyType == BodyKind2D.Dynamic ? 1f / _mass : 0f;

    /// <summary>
    /// A force is summed and acts over the next step (Δv = force / mass × step); an impulse
    /// changes the velocity now (Δv = impulse / mass). Only dynamic bodies react.
    /// </summary>
    public void ApplyForce(Vector2 force, ForceKind2D mode = ForceKind2D.Force)
    {
        PhysicsChecks.Finite(force, nameof(force));
        if (_bodyType != BodyKind2D.Dynamic)
        {
            return;
        }
        switch (mode)
        {
            case ForceKind2D.Force:
                _force += force;
                break;
            case ForceKind2D.Impulse:
                _velocity += force / _mass;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Puts a dynamic or kinematic body at this position in the next step, instead of moving it by its velocity.</summary>
    public void MoveTo(Vector2 position)
    {
        _moveTarget = PhysicsChecks.Finite(position, nameof(position));
        _hasMoveTarget = true;
    }

    internal void Integrate(Vector2 gravity, float step)
    {
        var force = _force;
        _force = Vector2.Zero;
        if (_bodyType == BodyKind2D.Static)
        {
            _hasMoveTarget = false;
            return;
        }
        if (_bodyType == BodyKind2D.Dynamic)
        {
            _velocity += ((gravity * _gravityScale) + (force / _mass)) * step;
            if (_linearDrag > 0f)
            {
                _velocity /= 1f + (_linearDrag * step);
            }
        }
        if (_hasMoveTarget)
        {
            _hasMoveTarget = false;
            Position = _moveTarget;
        }
        else if (_velocity != Vector2.Zero)
        {
            Position += _velocity * step;
        }
        if (!LockRotation && _angularVelocity != 0f)
        {
            Transform.RotateZ(_angularVelocity * step);
        }
    }

    /// <summary>Moves the body and its step outlines by a push out of a solid contact.</summary>
    float IContactBody.InverseMass => InverseMass;

    void IContactBody.ShiftBy(Vector3 delta) => Shift(new Vector2(delta.X, delta.Y));

    void IContactBody.AddVelocity(Vector3 change) => Velocity += new Vector2(change.X, change.Y);

    internal void Shift(Vector2 delta)
    {
        Position += delta;
        for (var i = 0; i < StepColliders.Count; i++)
        {
            StepColliders[i].TranslateOutline(delta);
        }
    }

    protected internal override void OnEnabled()
    {
        RegisteredIn = Runtime.Current?.Space2D;
        RegisteredIn?.Add(this);
    }

    protected internal override void OnDisabled()
    {
        var world = RegisteredIn;
        RegisteredIn = null;
        world?.Remove(this);
    }
}
