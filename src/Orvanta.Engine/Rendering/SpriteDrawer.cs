using System.Numerics;
using Orvanta.Engine.Geometry;

namespace Orvanta.Engine.Rendering;

/// <summary>
/// Draws a sprite (or, without one, a plain rectangle of <see cref="Color"/>) at its object.
/// Flipping mirrors the picture inside its rectangle; the rectangle itself stays put, so the
/// bounds do not change. A negative scale mirrors the rectangle about the object instead.
/// </summary>
public sealed class SpriteDrawer : Renderer
{
    private Vector2? _size;

    public Sprite? Sprite { get; set; }

    /// <summary>Multiplied with the picture; white leaves it as it is.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Size in world units before scaling: the set value, else the sprite's world size, else zero.</summary>
    public Vector2 Size
    {
        get => _size ?? Sprite?.WorldSize ?? Vector2.Zero;
        set => _size = value;
    }

    public bool HasSizeOverride => _size.HasValue;

    /// <summary>Forgets a set size, so the sprite's own size applies again.</summary>
    public void ResetSize() => _size = null;

    /// <summary>The pivot used: the sprite's, or the centre without a sprite.</summary>
    public Vector2 Pivot => Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);

    /// <summary>The drawn rectangle in the object's local units (before its transform).</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            var pivot = Pivot;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var rect = LocalRect;
            return WorldBoundsOf(new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.YMax));
        }
    }

    /// <summary>The quad to draw in world units, counter-clockwise from the local bottom-left corner.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var rect = LocalRect;
        WorldCornersOf(new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.YMax), corners);
    }
}
