/*
 * Offers one velocity, force and collider interface over a 2D or a 3D body. OnCreated looks for
 * the bodies and records the mode, and the other members then choose the body by that mode or by
 * which components were found. Vectors are Vector3 throughout; for a 2D body Z is dropped on
 * writing and reads as 0.
 */
using System.Numerics;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;

namespace Orvanta.Game.World.Characters;

/// <summary>Hides whether a character flies on a 2D or a 3D body.</summary>
public class RigidbodyInterface : Behaviour
{
    protected string _mode = string.Empty;
    protected Body2D? _rigidbody2D;
    protected Body3D? _rigidbody;
    protected Collider2D? _collider2D;
    protected Collider3D? _collider;
    protected Bounds _colliderBounds;

    public bool Is2D => _mode == "2D";

    public bool Is3D => _mode == "3D";

    protected override void OnCreated()
    {
        _rigidbody2D = GetComponent<Body2D>();
        _rigidbody = GetComponent<Body3D>();
        if (_rigidbody2D != null)
        {
            _mode = "2D";
            _collider2D = GetComponent<Collider2D>();
        }
        // Checked second, so an object with both bodies ends in 3D mode.
        if (_rigidbody != null)
        {
            _mode = "3D";
            _collider = GetComponent<Collider3D>();
        }
        if (_rigidbody2D == null && _rigidbody == null)
        {
            EngineConsole.Warning("A RigidBodyInterface has been added to " + SceneObject.Name + " but there's no Rigidbody or Rigidbody2D on it.");
        }
    }

    public Vector3 Velocity
    {
        get
        {
            if (Is2D && _rigidbody2D != null)
            {
                var v = _rigidbody2D.Velocity;
                return new Vector3(v.X, v.Y, 0f);
            }
            if (Is3D && _rigidbody != null)
            {
                return _rigidbody.Velocity;
            }
            return Vector3.Zero;
        }
        // Writing does nothing when there is no body, just as reading then gives zero.
        set
        {
            if (Is2D && _rigidbody2D != null)
            {
                _rigidbody2D.Velocity = new Vector2(value.X, value.Y);
            }
            if (Is3D && _rigidbody != null)
            {
                _rigidbody.Velocity = value;
            }
        }
    }

    /// <summary>
    /// Read from the collider on every call, so it follows the moving object. It is a default
    /// Bounds when a body and its matching collider are not both there.
    /// </summary>
    public Bounds ColliderBounds
    {
        get
        {
            if (_rigidbody2D != null && _collider2D != null)
            {
                _colliderBounds = _collider2D.Bounds;
                return _colliderBounds;
            }
            if (_rigidbody != null && _collider != null)
            {
                _colliderBounds = _collider.Bounds;
                return _colliderBounds;
            }
            return new Bounds();
        }
    }

    public void ApplyForce(Vector3 force)
    {
        if (Is2D && _rigidbody2D != null)
        {
            // The 2D force is applied as an impulse, while the 3D call leaves the kind of force to
            // the engine's default.
            _rigidbody2D.ApplyForce(new Vector2(force.X, force.Y), ForceKind2D.Impulse);
        }
        else if (Is3D && _rigidbody != null)
        {
            _rigidbody.ApplyForce(force);
        }
    }

    /// <summary>
    /// Switches the collider found at creation for the current mode, whatever its shape; other
    /// colliders on the object are not touched.
    /// </summary>
    public void EnableBoxCollider(bool status)
    {
        if (Is2D && _collider2D != null)
        {
            _collider2D.Enabled = status;
        }
        if (Is3D && _collider != null)
        {
            _collider.Enabled = status;
        }
    }
}
