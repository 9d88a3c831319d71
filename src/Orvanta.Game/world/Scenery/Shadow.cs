/*
 * Keeps a copy of a given model at the ground point found by a downward ray and adjusts it every
 * frame. OnFirstFrame casts once, makes the copy and records its starting scale and drawer;
 * OnFrame casts again and uses them to place, scale, show or hide it. Without ShadowBlueform there
 * is no copy and OnFrame does nothing.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.World.Scenery;

/// <summary>
/// A drop shadow on the ground below the object: it slides sideways and shrinks as the object
/// rises, and disappears when no ground is within reach.
/// </summary>
public class Shadow : Behaviour
{
    public SceneObject? ShadowBlueform;
    public int GroundMask;
    public Vector3 ShadowOffset;
    public float MaximumVerticalDistance = 10f;
    public float ShadowMaxHorizontalDistance = -3f;

    protected float _rayLength = 10f;
    protected SceneObject? _shadow;
    protected BoxShape2D? _boxCollider;
    protected RayHit2D _hit;
    protected Vector3 _initialScale;
    protected Vector3 _shadowOffsetBasedOnHeight;

    private SpriteDrawer? _shadowRenderer;

    public SceneObject? ShadowObject => _shadow;

    public bool ShadowShown => _shadowRenderer != null && _shadowRenderer.Visible;

    protected override void OnFirstFrame()
    {
        _hit = CastDown();
        if (ShadowBlueform != null)
        {
            var at = _hit.Hit ? new Vector3(_hit.Point.X, _hit.Point.Y, 0f) : Transform.Position;
            _shadow = SceneObject.Copy(ShadowBlueform, null, SceneObject);
            _shadow.Transform.Position = at;
            _shadow.Transform.Rotation = Quaternion.Identity;
            _initialScale = _shadow.Transform.LocalScale;
            _shadowRenderer = _shadow.GetComponent<SpriteDrawer>();
        }
        _boxCollider = GetComponent<BoxShape2D>();
    }

    protected override void OnFrame()
    {
        if (_shadow == null)
        {
            return;
        }
        _hit = CastDown();
        if (!_hit.Hit)
        {
            if (_shadowRenderer != null)
            {
                _shadowRenderer.Visible = false;
            }
            return;
        }
        if (_shadowRenderer != null)
        {
            _shadowRenderer.Visible = true;
        }
        var position = new Vector3(_hit.Point.X, _hit.Point.Y, 0f) + ShadowOffset;
        // About zero when the object stands on the ground and more negative as it rises: ground at
        // 0, object at 4.5 and a half height of 0.5 give 0 - 4.5 + 0.5 = -4.
        var h = position.Y - Transform.Position.Y + HalfColliderHeight();
        // With h = -4 and the default distances, -3 / |10 / -4| slides the shadow by -1.2. At h =
        // 0 the float division gives infinity, so the slide becomes zero instead of failing.
        _shadowOffsetBasedOnHeight = Vector3.UnitX * (ShadowMaxHorizontalDistance / MathF.Abs(MaximumVerticalDistance / h));
        _shadow.Transform.Position = position + _shadowOffsetBasedOnHeight;
        _shadow.Transform.Rotation = Quaternion.Identity;
        // From a starting scale of 1, h = -4 gives 1 / (2 + 1), a third of the size.
        _shadow.Transform.LocalScale = _initialScale / (MathF.Abs(h * 0.5f) + _initialScale.X);
    }

    private float HalfColliderHeight() => _boxCollider != null ? (_boxCollider.Size.Y * 0.5f) + _boxCollider.Offset.Y : 0f;

    private RayHit2D CastDown()
    {
        var p = Transform.Position;
        return Space2D.CastRay(new Vector2(p.X, p.Y), -Vector2.UnitY, _rayLength, GroundMask);
    }
}
