using System.Numerics;
using Raylib_cs;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// Outlined labels as pictures: the eight dark copies and the face are drawn into a texture of
/// the label's own when its text, size or colour changes, and every other frame copies that
/// texture. A software renderer pays for every pixel of every copy, so this turns nine passes
/// over a large number into one. The texture holds premultiplied coverage, like the scene it is
/// drawn into; fading only scales it.
/// </summary>
public sealed class OutlinedLabels : IDisposable
{
    private static readonly Vector2[] s_directions =
    [
        new(1f, 0f), new(0.7071f, 0.7071f), new(0f, 1f), new(-0.7071f, 0.7071f),
        new(-1f, 0f), new(-0.7071f, -0.7071f), new(0f, -1f), new(0.7071f, -0.7071f),
    ];

    private static readonly Color s_edge = new((byte)10, (byte)12, (byte)30, (byte)255);

    private readonly Dictionary<TextBlock, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>How far the dark edge reaches at <paramref name="size"/> pixels.</summary>
    public static float Reach(float size) => MathF.Max(1f, size / 16f);

    /// <summary>The edge's colour at the label's own opacity.</summary>
    public static Color Edge(byte alpha) => s_edge with { A = alpha };

    /// <summary>
    /// Draws the measured block with its top-left corner at <paramref name="topLeft"/>, making its
    /// picture first when it is missing or out of date. <paramref name="scene"/> is the render
    /// target being drawn, which is bound again afterwards; the scene's blending is left on.
    /// </summary>
    public void Draw(TextBlock block, Vector2 topLeft, float size, bool bold, int horizontal, Color color, FontSet fonts, RenderTexture2D scene)
    {
        if (!_entries.TryGetValue(block, out var entry))
        {
            entry = new Entry(block);
            _entries[block] = entry;
        }
        var face = color with { A = 255 };
        if (!entry.Matches(size, bold, horizontal, face))
        {
            Raylib.EndTextureMode();
            Make(entry, size, bold, horizontal, face, fonts);
            Raylib.BeginTextureMode(scene);
        }
        var texture = entry.Target.Texture;
        var source = new Rectangle(0f, texture.Height - entry.Height, entry.Width, -entry.Height);
        var destination = new Rectangle(MathF.Round(topLeft.X) - entry.Margin, MathF.Round(topLeft.Y) - entry.Margin, entry.Width, entry.Height);
        // The picture is premultiplied, so a fade scales all four channels.
        var tint = new Color(color.A, color.A, color.A, color.A);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0f, tint);
        // Back to the scene's own blending (its factors are still set).
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private static unsafe void Make(Entry entry, float size, bool bold, int horizontal, Color face, FontSet fonts)
    {
        var block = entry.Block;
        var widest = 0f;
        for (var i = 0; i < block.LineCount; i++)
        {
            widest = MathF.Max(widest, block.GetLineWidth(i));
        }
        // Room for the outline and for glyphs that reach past their line box.
        var reach = Reach(size);
        var margin = (int)MathF.Ceiling(reach + (size * 0.25f)) + 1;
        var width = (int)MathF.Ceiling(widest) + (2 * margin);
        var height = (int)MathF.Ceiling(size + ((block.LineCount - 1) * size * TextDrawer.LineHeightFactor)) + (2 * margin);
        entry.EnsureTarget(width, height, (int)size);

        var font = fonts.Pick(size, bold, block.IsAscii);
        var spacing = fonts.Spacing(size);
        Raylib.BeginTextureMode(entry.Target);
        Raylib.ClearBackground(Color.Blank);
        // Colour over as usual, alpha adding up coverage: the texture comes out premultiplied.
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        for (var line = 0; line < block.LineCount; line++)
        {
            var left = (widest - block.GetLineWidth(line)) * horizontal * 0.5f;
            var position = new Vector2(margin + MathF.Round(left), margin + MathF.Round(line * size * TextDrawer.LineHeightFactor));
            fixed (byte* text = block.Line(line))
            {
                for (var k = 0; k < s_directions.Length; k++)
                {
                    Raylib.DrawTextEx(font, (sbyte*)text, position + (s_directions[k] * reach), size, spacing, s_edge);
                }
                Raylib.DrawTextEx(font, (sbyte*)text, position, size, spacing, face);
            }
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        entry.MarkMade(size, bold, horizontal, face, margin, width, height);
    }

    /// <summary>Draws an outlined block glyph by glyph, where no picture can be made (inside a clip).</summary>
    public static unsafe void DrawDirect(Font font, ReadOnlySpan<byte> line, Vector2 position, float size, float spacing, Color color)
    {
        var edge = Edge(color.A);
        var reach = Reach(size);
        fixed (byte* text = line)
        {
            for (var k = 0; k < s_directions.Length; k++)
            {
                Raylib.DrawTextEx(font, (sbyte*)text, position + (s_directions[k] * reach), size, spacing, edge);
            }
            Raylib.DrawTextEx(font, (sbyte*)text, position, size, spacing, color);
        }
    }

    public void Forget(TextBlock block)
    {
        if (_entries.Remove(block, out var entry))
        {
            entry.Unload();
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            entry.Unload();
        }
        _entries.Clear();
    }

    private sealed class Entry(TextBlock block)
    {
        private int _madeRevision = -1;
        private float _madeSize;
        private bool _madeBold;
        private int _madeHorizontal;
        private Color _madeFace;

        public TextBlock Block { get; } = block;

        public RenderTexture2D Target { get; private set; }

        public int Margin { get; private set; }

        public int Width { get; private set; }

        public int Height { get; private set; }

        public bool Matches(float size, bool bold, int horizontal, Color face) =>
            _madeRevision == Block.Revision && _madeSize == size && _madeBold == bold && _madeHorizontal == horizontal
            && _madeFace.R == face.R && _madeFace.G == face.G && _madeFace.B == face.B;

        public void EnsureTarget(int width, int height, int spare)
        {
            if (Target.Id != 0 && Target.Texture.Width >= width && Target.Texture.Height >= height)
            {
                return;
            }
            Unload();
            // Some spare width, so a number that grows by a digit keeps its texture.
            Target = Raylib.LoadRenderTexture(width + spare, height);
            Raylib.SetTextureFilter(Target.Texture, TextureFilter.Point);
        }

        public void MarkMade(float size, bool bold, int horizontal, Color face, int margin, int width, int height)
        {
            _madeRevision = Block.Revision;
            _madeSize = size;
            _madeBold = bold;
            _madeHorizontal = horizontal;
            _madeFace = face;
            Margin = margin;
            Width = width;
            Height = height;
        }

        public void Unload()
        {
            if (Target.Id != 0)
            {
                Raylib.UnloadRenderTexture(Target);
                Target = default;
            }
        }
    }
}
