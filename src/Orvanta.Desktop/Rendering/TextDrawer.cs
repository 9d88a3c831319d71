using System.Numerics;
using Orvanta.Engine.Geometry;
using Raylib_cs;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// Draws labels line by line with nine-way alignment inside a rectangle. Each label owner
/// (a widget, a world text) keeps its <see cref="TextBlock"/>; blocks nobody drew for a while
/// are dropped.
/// </summary>
public sealed class TextDrawer
{
    /// <summary>Distance between baselines as a share of the font size.</summary>
    public const float LineHeightFactor = 1.2f;

    private const long StaleFrames = 600;

    private static readonly Vector2[] s_outlineDirections =
    [
        new(1f, 0f), new(0.7071f, 0.7071f), new(0f, 1f), new(-0.7071f, 0.7071f),
        new(-1f, 0f), new(-0.7071f, -0.7071f), new(0f, -1f), new(0.7071f, -0.7071f),
    ];

    private readonly Dictionary<object, TextBlock> _blocks = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = [];
    private long _frame;

    public TextDrawer(FontSet fonts) => Fonts = fonts;

    public FontSet Fonts { get; }

    public int BlockCount => _blocks.Count;

    /// <summary>Starts a frame; every few seconds drops the blocks of labels that were not drawn.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % StaleFrames != 0)
        {
            return;
        }
        foreach (var (owner, block) in _blocks)
        {
            if (_frame - block.LastUsedFrame > StaleFrames)
            {
                _stale.Add(owner);
            }
        }
        for (var i = 0; i < _stale.Count; i++)
        {
            _blocks.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    /// <summary>The owner's block, holding <paramref name="text"/>.</summary>
    public TextBlock For(object owner, ReadOnlySpan<char> text)
    {
        if (!_blocks.TryGetValue(owner, out var block))
        {
            block = new TextBlock();
            _blocks[owner] = block;
        }
        block.Set(text);
        block.LastUsedFrame = _frame;
        return block;
    }

    /// <summary>Width of the widest line and height of the block at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(TextBlock block, float size, bool bold)
    {
        EnsureMeasured(block, size, bold);
        var widest = 0f;
        for (var i = 0; i < block.LineCount; i++)
        {
            widest = MathF.Max(widest, block.GetLineWidth(i));
        }
        return new Vector2(widest, BlockHeight(block, size));
    }

    /// <summary>
    /// Draws the block inside <paramref name="area"/>: <paramref name="horizontal"/> and
    /// <paramref name="vertical"/> are 0 (left/top), 1 (centre) or 2 (right/bottom).
    /// </summary>
    public unsafe void Draw(TextBlock block, Rect area, float size, bool bold, int horizontal, int vertical, Raylib_cs.Color color, bool outline = false)
    {
        if (size <= 0.5f || color.A == 0 || block.IsEmpty)
        {
            return;
        }
        EnsureMeasured(block, size, bold);
        var font = Fonts.Pick(size, bold);
        var spacing = Fonts.Spacing(size);
        var height = BlockHeight(block, size);
        var top = vertical switch
        {
            0 => area.Y,
            2 => area.YMax - height,
            _ => area.Y + ((area.Height - height) * 0.5f),
        };
        var shadow = new Raylib_cs.Color((byte)10, (byte)12, (byte)30, color.A);
        for (var i = 0; i < block.LineCount; i++)
        {
            var width = block.GetLineWidth(i);
            var left = horizontal switch
            {
                0 => area.X,
                2 => area.XMax - width,
                _ => area.X + ((area.Width - width) * 0.5f),
            };
            var position = new Vector2(MathF.Round(left), MathF.Round(top + (i * size * LineHeightFactor)));
            fixed (byte* line = block.Line(i))
            {
                if (outline)
                {
                    // Eight copies round a circle: with only four the corners of the letters show steps.
                    var o = MathF.Max(1f, size / 16f);
                    for (var k = 0; k < s_outlineDirections.Length; k++)
                    {
                        Raylib.DrawTextEx(font, (sbyte*)line, position + (s_outlineDirections[k] * o), size, spacing, shadow);
                    }
                }
                Raylib.DrawTextEx(font, (sbyte*)line, position, size, spacing, color);
            }
        }
    }

    private static float BlockHeight(TextBlock block, float size) => size + ((block.LineCount - 1) * size * LineHeightFactor);

    private unsafe void EnsureMeasured(TextBlock block, float size, bool bold)
    {
        if (block.IsMeasuredFor(size, bold))
        {
            return;
        }
        var font = Fonts.Pick(size, bold);
        var spacing = Fonts.Spacing(size);
        for (var i = 0; i < block.LineCount; i++)
        {
            fixed (byte* line = block.Line(i))
            {
                block.SetLineWidth(i, Raylib.MeasureTextEx(font, (sbyte*)line, size, spacing).X);
            }
        }
        block.SetMeasured(size, bold);
    }
}
