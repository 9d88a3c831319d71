using Orvanta.Engine.Geometry;

namespace Orvanta.Engine.UI;

/// <summary>A texture drawn through a UV window (scrolling textures move the window).</summary>
public sealed class TextureImage : Widget
{
    public string? TextureName { get; set; }

    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
