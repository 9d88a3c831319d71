/*
 * Gives player characters their shared per-frame work and a set of empty hooks to override.
 * Initialize caches the components once at creation, and OnFrame then updates the animator, pulls
 * the character back to its starting X, tests for death and probes the ground. The probe's results
 * (_grounded, _ground and DistanceToTheGround) are the state the other steps read. Input hooks and
 * contact hooks do nothing here, so a subclass overrides only those it needs.
 */
using System.Numerics;
using Orvanta.Engine.Animation;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Core;

namespace Orvanta.Game.World.Characters;

/// <summary>
/// Base of every player character: physics wrapper, ground probing, animator parameters,
/// the death test, the action hooks the input manager calls, and contact dispatch.
/// </summary>
public class PlayableCharacter : Behaviour
{
    public bool UseDefaultPosemix = true;
    public bool ShouldResetPosition = true;
    public float ResetPositionSpeed = 0.5f;
    /// <summary>
    /// −1 means that the last probe found no ground; otherwise it is the length of the ray that
    /// hit.
    /// </summary>
    public float DistanceToTheGround = -1f;

    protected Vector3 _initialPosition;
    protected bool _grounded;
    protected RigidbodyInterface? _rigidbodyInterface;
    protected Animator? _animator;
    protected float _distanceToTheGroundRaycastLength = 50f;
    protected SceneObject? _ground;
    /// <summary>
    /// Largest gap, once the vertical extent is taken off the distance, that still counts as
    /// standing.
    /// </summary>
    protected float _groundDistanceTolerance = 0.05f;
    protected Vector3 _raycastLeftOrigin;
    protected Vector3 _raycastRightOrigin;

    /// <summary>
    /// −2 marks a mask not looked up yet; GroundMask replaces it on first use.
    /// </summary>
    private int _groundMask = -2;

    // Looked up once: the bounds are asked for several times a frame.
    private Collider3D? _boundsCollider3D;
    private Collider2D? _boundsCollider2D;
    private Renderer? _boundsRenderer;

    /// <summary>The object found under the character by the last probe, or null.</summary>
    public SceneObject? Ground => _ground;

    public bool Grounded => _grounded;

    protected override void OnCreated() => Initialize();

    protected override void OnFirstFrame()
    {
    }

    /// <summary>
    /// Runs at creation. An override should call the base first, since the ground probe, the bounds
    /// and the animator steps all depend on the components cached here.
    /// </summary>
    protected virtual void Initialize()
    {
        _rigidbodyInterface = GetComponent<RigidbodyInterface>();
        _animator = GetComponent<Animator>();
        _boundsCollider3D = GetComponent<Collider3D>();
        _boundsCollider2D = GetComponent<Collider2D>();
        _boundsRenderer = GetComponent<Renderer>();
        DistanceToTheGround = -1f;
    }

    /// <summary>
    /// Only the X of this position is used by ResetPosition.
    /// </summary>
    public virtual void SetInitialPosition(Vector3 initialPosition) => _initialPosition = initialPosition;

    /// <summary>
    /// The probe comes last, so the animator and ResetPosition work with the grounded state of the
    /// previous frame. A subclass that overrides this must call the steps it still wants itself.
    /// </summary>
    protected override void OnFrame()
    {
        UpdateAnimator();
        ResetPosition();
        CheckDeathConditions();
        ComputeDistanceToTheGround();
    }

    protected int GroundMask => _groundMask == -2 ? _groundMask = Layers.MaskOf("Ground") : _groundMask;

    protected virtual void ComputeDistanceToTheGround()
    {
        // Without the physics wrapper nothing is probed, and the distance, ground and grounded
        // flag keep their earlier values.
        if (_rigidbodyInterface == null)
        {
            return;
        }
        DistanceToTheGround = -1f;
        if (_rigidbodyInterface.Is2D)
        {
            var bounds = _rigidbodyInterface.ColliderBounds;
            // Rays go down from both lower corners of the collider, so a character with just one
            // side over a ledge still finds it.
            _raycastLeftOrigin = bounds.Min;
            _raycastRightOrigin = new Vector3(bounds.Max.X, bounds.Min.Y, bounds.Min.Z);
            var left = Space2D.CastRay(new Vector2(_raycastLeftOrigin.X, _raycastLeftOrigin.Y), -Vector2.UnitY, _distanceToTheGroundRaycastLength, GroundMask);
            var right = Space2D.CastRay(new Vector2(_raycastRightOrigin.X, _raycastRightOrigin.Y), -Vector2.UnitY, _distanceToTheGroundRaycastLength, GroundMask);
            _ground = null;
            if (left.Hit)
            {
                DistanceToTheGround = left.Distance;
                _ground = left.SceneObject;
            }
            // The nearer hit wins, and a tie keeps the left one. With left at 3 and right at 1.2,
            // the distance becomes 1.2 and the ground is the right ray's object.
            if (right.Hit && (!left.Hit || right.Distance < left.Distance))
            {
                DistanceToTheGround = right.Distance;
                _ground = right.SceneObject;
            }
            _grounded = DetermineIfGroudedConditionsAreMet();
        }
        else if (_rigidbodyInterface.Is3D)
        {
            // In 3D a single ray starts from the transform's position, not from the collider's
            // corners.
            if (Space3D.CastRay(Transform.Position, -Vector3.UnitY, _distanceToTheGroundRaycastLength, GroundMask, out var hit))
            {
                DistanceToTheGround = hit.Distance;
                _ground = hit.SceneObject;
            }
            else
            {
                _ground = null;
            }
            _grounded = DetermineIfGroudedConditionsAreMet();
        }
    }

    protected virtual bool DetermineIfGroudedConditionsAreMet()
    {
        // The exact float comparison works because −1 is assigned as a marker, not computed.
        if (DistanceToTheGround == -1f)
        {
            return false;
        }
        // With a vertical extent of 0.5 and a tolerance of 0.05, a distance of 0.52 leaves 0.02
        // and counts as grounded, while 0.6 leaves 0.1 and does not.
        return DistanceToTheGround - GetPlayableCharacterBounds().Extents.Y < _groundDistanceTolerance;
    }

    /// <summary>
    /// Does nothing when no level exists. The level decides from the character's bounds, so what
    /// GetPlayableCharacterBounds returns affects when the character dies.
    /// </summary>
    protected virtual void CheckDeathConditions()
    {
        var level = LevelManager.Existing;
        if (level != null && level.CheckDeathCondition(GetPlayableCharacterBounds()))
        {
            level.KillCharacter(this);
        }
    }

    /// <summary>
    /// Takes the first of the 3D collider, the 2D collider and the renderer that was present at
    /// creation. With none of them it returns a zero-size box at the position, so callers need no
    /// null check.
    /// </summary>
    public virtual Bounds GetPlayableCharacterBounds()
    {
        if (_boundsCollider3D != null)
        {
            return _boundsCollider3D.Bounds;
        }
        if (_boundsCollider2D != null)
        {
            return _boundsCollider2D.Bounds;
        }
        return _boundsRenderer != null ? _boundsRenderer.Bounds : new Bounds(Transform.Position, Vector3.Zero);
    }

    /// <summary>
    /// UseDefaultPosemix switches off the parameter updates as a whole, including those a subclass
    /// adds in UpdateAllPosemixAnimators.
    /// </summary>
    protected virtual void UpdateAnimator()
    {
        if (_animator != null && UseDefaultPosemix)
        {
            UpdateAllPosemixAnimators();
        }
    }

    protected virtual void UpdateAllPosemixAnimators()
    {
        if (_animator == null)
        {
            return;
        }
        // Each parameter is set only if the animator declares it with that type, so animators with
        // fewer parameters work too. Subclasses extend this by calling the base and adding their
        // own.
        if (_animator.HasParameter("Grounded", AnimatorParameterType.Bool))
        {
            _animator.SetBool("Grounded", _grounded);
        }
        if (_animator.HasParameter("VerticalSpeed", AnimatorParameterType.Float))
        {
            _animator.SetFloat("VerticalSpeed", _rigidbodyInterface?.Velocity.Y ?? 0f);
        }
    }

    protected virtual void ResetPosition()
    {
        // Only a grounded character is pulled back; in the air its horizontal speed is left alone.
        if (!ShouldResetPosition || !_grounded || _rigidbodyInterface == null)
        {
            return;
        }
        var velocity = _rigidbodyInterface.Velocity;
        // The X speed is proportional to the distance from the starting X, so the return slows as
        // it gets closer: 2 units behind at a speed factor of 0.5 gives 1 unit per second. Y and Z
        // are kept so that falling and jumping are not disturbed.
        _rigidbodyInterface.Velocity = new Vector3(ResetPositionSpeed * (_initialPosition.X - Transform.Position.X), velocity.Y, velocity.Z);
    }

    /// <summary>A run begins with this character: whatever it keeps of the time before starts afresh.</summary>
    public virtual void OnRunStarted()
    {
    }

    /// <summary>
    /// Takes effect at once, whereas Die waits for the end of the frame, so the rest of that frame
    /// still sees an active object.
    /// </summary>
    public virtual void Disable() => SceneObject.SetActive(false);

    /// <summary>The vehicle leaves play at the end of the frame, as if destroyed; its level keeps it to renew for the next run.</summary>
    public virtual void Die() => SceneObject.SetInactiveAtEndOfFrame();

    /// <summary>
    /// Has no effect when the object carries no RigidbodyInterface.
    /// </summary>
    public virtual void DisableCollisions() => _rigidbodyInterface?.EnableBoxCollider(false);

    public virtual void EnableCollisions() => _rigidbodyInterface?.EnableBoxCollider(true);

    public virtual void MainActionStart()
    {
    }

    public virtual void MainActionEnd()
    {
    }

    public virtual void MainActionOngoing()
    {
    }

    public virtual void DownStart()
    {
    }

    public virtual void DownEnd()
    {
    }

    public virtual void DownOngoing()
    {
    }

    public virtual void UpStart()
    {
    }

    public virtual void UpEnd()
    {
    }

    public virtual void UpOngoing()
    {
    }

    public virtual void LeftStart()
    {
    }

    public virtual void LeftEnd()
    {
    }

    public virtual void LeftOngoing()
    {
    }

    public virtual void RightStart()
    {
    }

    public virtual void RightEnd()
    {
    }

    public virtual void RightOngoing()
    {
    }

    /// <summary>
    /// The 2D and 3D callbacks all pass just the other object to the same four hooks below, so a
    /// subclass handles a contact once, whichever physics it uses.
    /// </summary>
    protected override void OnCollisionBegin2D(Contact2D collision) => CollisionEnter(collision.SceneObject);

    protected override void OnCollisionEnd2D(Contact2D collision) => CollisionExit(collision.SceneObject);

    protected override void OnCollisionBegin3D(Contact3D collision) => CollisionEnter(collision.SceneObject);

    protected override void OnCollisionEnd3D(Contact3D collision) => CollisionExit(collision.SceneObject);

    protected override void OnTriggerBegin2D(Collider2D other) => TriggerEnter(other.SceneObject);

    protected override void OnTriggerEnd2D(Collider2D other) => TriggerExit(other.SceneObject);

    protected override void OnTriggerBegin3D(Collider3D other) => TriggerEnter(other.SceneObject);

    protected override void OnTriggerEnd3D(Collider3D other) => TriggerExit(other.SceneObject);

    protected virtual void CollisionEnter(SceneObject other)
    {
    }

    protected virtual void CollisionExit(SceneObject other)
    {
    }

    protected virtual void TriggerEnter(SceneObject other)
    {
    }

    protected virtual void TriggerExit(SceneObject other)
    {
    }
}
