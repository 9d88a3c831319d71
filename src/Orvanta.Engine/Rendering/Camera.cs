using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Rendering;

/// <summary>
/// A side-view camera looking along +z at its object's x and y. Orthographic views show
/// <see cref="ViewHalfHeight"/> world units above and below the centre and
/// <see cref="ViewHalfHeight"/> × <see cref="Aspect"/> to either side. Rotation is ignored.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [RuntimeOnly]
    private RenderRegistry? _registry;

    public bool Orthographic { get; set; } = true;

    /// <summary>Half the view height in world units.</summary>
    public float ViewHalfHeight { get; set; } = 5f;

    /// <summary>Width over height; the desktop sets it from the window.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>Vertical field of view in degrees, for perspective views.</summary>
    public float FieldOfView { get; set; } = 60f;

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Among cameras, higher depths draw later (on top).</summary>
    public int Depth { get; set; }

    /// <summary>The first enabled camera whose object is tagged "MainCamera", or null.</summary>
    public static Camera? Main => Runtime.Current?.Rendering.MainCamera;

    /// <summary>Half-width and half-height of the view at the z = 0 plane.</summary>
    public Vector2 HalfExtents
    {
        get
        {
            float halfHeight;
            if (Orthographic)
            {
                halfHeight = ViewHalfHeight;
            }
            else
            {
                var distance = MathF.Abs(Transform.Position.Z);
                halfHeight = distance * MathF.Tan(FieldOfView * 0.5f * (MathF.PI / 180f));
            }
            return new Vector2(halfHeight * Aspect, halfHeight);
        }
    }

    /// <summary>The world box the view shows (z spans the whole depth range).</summary>
    public Bounds ViewBounds
    {
        get
        {
            var half = HalfExtents;
            var position = Transform.Position;
            return new Bounds(new Vector3(position.X, position.Y, 0f), new Vector3(half.X * 2f, half.Y * 2f, float.MaxValue));
        }
    }

    /// <summary>(0, 0) at the view's bottom-left, (1, 1) at its top-right.</summary>
    public Vector2 WorldToViewport(Vector3 world)
    {
        var half = HalfExtents;
        var position = Transform.Position;
        return new Vector2(
            ((world.X - position.X) / (2f * half.X)) + 0.5f,
            ((world.Y - position.Y) / (2f * half.Y)) + 0.5f);
    }

    /// <summary>The world point on the z = 0 plane at a viewport point.</summary>
    public Vector3 ViewportToWorld(Vector2 viewport)
    {
        var half = HalfExtents;
        var position = Transform.Position;
        return new Vector3(
            position.X + ((viewport.X - 0.5f) * 2f * half.X),
            position.Y + ((viewport.Y - 0.5f) * 2f * half.Y),
            0f);
    }

    /// <summary>Pixel coordinates (top-left origin, y down) of a world point on a screen of the given size.</summary>
    public Vector2 WorldToScreen(Vector3 world, float screenWidth, float screenHeight)
    {
        var v = WorldToViewport(world);
        return new Vector2(v.X * screenWidth, (1f - v.Y) * screenHeight);
    }

    /// <summary>The world point under a pixel (top-left origin, y down) on a screen of the given size.</summary>
    public Vector3 ScreenToWorld(Vector2 screen, float screenWidth, float screenHeight) =>
        ViewportToWorld(new Vector2(screen.X / screenWidth, 1f - (screen.Y / screenHeight)));

    /// <summary>World units per screen pixel vertically.</summary>
    public float UnitsPerPixel(float screenHeight) => HalfExtents.Y * 2f / screenHeight;

    protected internal override void OnEnabled()
    {
        _registry = Runtime.Require().Rendering;
        _registry.AddCamera(this);
    }

    protected internal override void OnDisabled()
    {
        _registry?.RemoveCamera(this);
        _registry = null;
    }
}
