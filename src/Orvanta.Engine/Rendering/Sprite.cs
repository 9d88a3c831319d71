using System.Numerics;
using Orvanta.Engine.Geometry;

namespace Orvanta.Engine.Rendering;

/// <summary>
/// A region of a texture drawn as one picture. <see cref="Region"/> is in texture pixels with
/// (0, 0) the top-left corner; <see cref="Pivot"/> is the picture's anchor in 0..1 from its
/// bottom-left corner, so (0.5, 0.5) centres it on its object.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Rect region, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(texture);
        if (region.Width <= 0 || region.Height <= 0 || region.X < 0 || region.Y < 0
            || region.XMax > texture.Width || region.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(region), region, $"The region must lie inside the {texture.Width}×{texture.Height} texture '{texture.Name}'.");
        }
        if (!(pixelsPerUnit > 0f) || float.IsInfinity(pixelsPerUnit))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be a positive number.");
        }
        Name = name;
        Texture = texture;
        Region = region;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite covering a whole texture, centred.</summary>
    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f, string? name = null) =>
        new(name ?? texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The region in texture pixels, top-left origin.</summary>
    public Rect Region { get; }

    /// <summary>The same as <see cref="Region"/>.</summary>
    public Rect Rect => Region;

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    /// <summary>The region as texture coordinates in 0..1 (top-left origin): x, y, width, height.</summary>
    public Rect UvRect => new(Region.X / Texture.Width, Region.Y / Texture.Height, Region.Width / Texture.Width, Region.Height / Texture.Height);

    public override string ToString() => $"Sprite '{Name}' ({Region.Width}×{Region.Height} of '{Texture.Name}')";
}
