using System.Numerics;
using Orvanta.Engine.Geometry;

namespace Orvanta.Engine.Rendering;

/// <summary>
/// Text drawn in the world (not on the interface canvas), centred vertically on its object.
/// <see cref="FontSize"/> is the line height in world units.
/// </summary>
public sealed class WorldText : Renderer
{
    /// <summary>Average glyph width as a share of the line height, for the bounds estimate.</summary>
    public const float GlyphWidthFactor = 0.6f;

    private string _text = string.Empty;

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public Color Color { get; set; } = Color.White;

    public float FontSize { get; set; } = 1f;

    public LineAlignment Alignment { get; set; } = LineAlignment.Center;

    /// <summary>Draw a dark outline behind the glyphs so the text reads over any background.</summary>
    public bool Outline { get; set; }

    public override Bounds Bounds
    {
        get
        {
            var lines = 1;
            var longest = 0;
            var current = 0;
            foreach (var ch in _text)
            {
                if (ch == '\n')
                {
                    lines++;
                    current = 0;
                    continue;
                }
                current++;
                longest = Math.Max(longest, current);
            }
            var width = longest * FontSize * GlyphWidthFactor;
            var height = lines * FontSize;
            var left = Alignment switch
            {
                LineAlignment.Left => 0f,
                LineAlignment.Right => -width,
                _ => -width * 0.5f,
            };
            return WorldBoundsOf(new Vector2(left, -height * 0.5f), new Vector2(left + width, height * 0.5f));
        }
    }
}
