using System.Numerics;
using Orvanta.Engine.Geometry;
using Raylib_cs;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// Draws labels line by line with nine-way alignment inside a rectangle. Each label owner
/// (a widget, a world text) keeps its <see cref="TextBlock"/>; blocks nobody drew for a while
/// are dropped.
/// </summary>
public sealed class TextDrawer : IDisposable
{
    /// <summary>Distance between baselines as a share of the font size.</summary>
    public const float LineHeightFactor = 1.2f;

    private const long StaleFrames = 600;

    private readonly Dictionary<object, TextBlock> _blocks = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = [];
    private readonly OutlinedLabels _outlined = new();
    private long _frame;

    public TextDrawer(FontSet fonts) => Fonts = fonts;

    public FontSet Fonts { get; }

    public int BlockCount => _blocks.Count;

    /// <summary>
    /// The render target the scene is being drawn into, while it is; outlined labels are then
    /// drawn from pictures of their own, made in between.
    /// </summary>
    public RenderTexture2D SceneTarget { get; set; }

    /// <summary>Whether a clip is active, under which no picture can be made (the target switch would lose it).</summary>
    public bool Clipped { get; set; }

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
            if (_blocks.Remove(_stale[i], out var block))
            {
                _outlined.Forget(block);
            }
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
        var font = Fonts.Pick(size, bold, block.IsAscii);
        var spacing = Fonts.Spacing(size);
        var height = BlockHeight(block, size);
        var top = vertical switch
        {
            0 => area.Y,
            2 => area.YMax - height,
            _ => area.Y + ((area.Height - height) * 0.5f),
        };
        if (outline && SceneTarget.Id != 0 && !Clipped)
        {
            var widest = 0f;
            for (var i = 0; i < block.LineCount; i++)
            {
                widest = MathF.Max(widest, block.GetLineWidth(i));
            }
            var blockLeft = horizontal switch
            {
                0 => area.X,
                2 => area.XMax - widest,
                _ => area.X + ((area.Width - widest) * 0.5f),
            };
            _outlined.Draw(block, new Vector2(blockLeft, top), size, bold, horizontal, color, Fonts, SceneTarget);
            return;
        }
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
            if (outline)
            {
                OutlinedLabels.DrawDirect(font, block.Line(i), position, size, spacing, color);
                continue;
            }
            fixed (byte* line = block.Line(i))
            {
                Raylib.DrawTextEx(font, (sbyte*)line, position, size, spacing, color);
            }
        }
    }

    public void Dispose() => _outlined.Dispose();

    private static float BlockHeight(TextBlock block, float size) => size + ((block.LineCount - 1) * size * LineHeightFactor);

    private unsafe void EnsureMeasured(TextBlock block, float size, bool bold)
    {
        if (block.IsMeasuredFor(size, bold))
        {
            return;
        }
        var font = Fonts.Pick(size, bold, block.IsAscii);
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
