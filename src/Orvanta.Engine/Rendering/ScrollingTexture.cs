using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Timing;

namespace Orvanta.Engine.Rendering;

/// <summary>
/// A sprite repeated across a rectangle of <see cref="Size"/> world units, centred on its
/// object, with the picture shifted by <see cref="Offset"/> (in tiles, kept in [0, 1)) that
/// moves by <see cref="Speed"/> tiles per second of scaled time: a parallax layer.
/// </summary>
public sealed class ScrollingTexture : Renderer
{
    private Vector2 _offset;
    private Vector2? _tileSize;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The covered rectangle in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = new(10f, 10f);

    /// <summary>World size of one repetition: the set value, else the sprite's world size, else <see cref="Size"/>.</summary>
    public Vector2 TileSize
    {
        get => _tileSize ?? Sprite?.WorldSize ?? Size;
        set => _tileSize = value;
    }

    /// <summary>Shift of the picture in tiles; each axis wraps into [0, 1).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set => _offset = new Vector2(Wrap(value.X), Wrap(value.Y));
    }

    /// <summary>Tiles per second the offset moves.</summary>
    public Vector2 Speed { get; set; }

    /// <summary>What is drawn: <see cref="Offset"/> plus the material's main texture offset, wrapped.</summary>
    public Vector2 EffectiveOffset
    {
        get
        {
            var extra = Material?.TextureOffset ?? Vector2.Zero;
            return new Vector2(Wrap(_offset.X + extra.X), Wrap(_offset.Y + extra.Y));
        }
    }

    /// <summary>How many tiles fit across the rectangle on each axis.</summary>
    public Vector2 Repeats
    {
        get
        {
            var tile = TileSize;
            return new Vector2(tile.X > 0f ? Size.X / tile.X : 1f, tile.Y > 0f ? Size.Y / tile.Y : 1f);
        }
    }

    public override Bounds Bounds => WorldBoundsOf(-Size * 0.5f, Size * 0.5f);

    /// <summary>The quad to draw in world units, counter-clockwise from the local bottom-left corner.</summary>
    public void GetWorldCorners(Span<Vector2> corners) => WorldCornersOf(-Size * 0.5f, Size * 0.5f, corners);

    /// <summary>Moves the offset on by <paramref name="deltaTime"/> seconds of its speed.</summary>
    public void Advance(float deltaTime) => Offset = _offset + (Speed * deltaTime);

    protected internal override void OnFrame()
    {
        if (Speed != Vector2.Zero)
        {
            Advance(GameTime.DeltaTime);
        }
    }

    private static float Wrap(float value)
    {
        if (!float.IsFinite(value))
        {
            return 0f;
        }
        var wrapped = value - MathF.Floor(value);
        return wrapped >= 1f ? 0f : wrapped;
    }
}
