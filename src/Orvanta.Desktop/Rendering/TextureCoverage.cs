using System.Numerics;
using Orvanta.Engine.Rendering;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// What a draw of a picture has to fill, and how: the picture cut into square cells, each clear
/// (every sample taken in it comes out fully transparent, so it is not drawn), plain (every
/// sample is the same solid colour, so it is filled with that colour, no texture read), opaque
/// (every sample is solid, so it is drawn without blending) or mixed, and the cells of each kind
/// merged into a few rectangles. A software rasteriser pays for every pixel filled and a little
/// more for every pixel blended, and the large pictures (wall pieces, drifting motes, layers)
/// are mostly clear or solid.
/// </summary>
public sealed class TextureCoverage
{
    /// <summary>Cell side in texels.</summary>
    public const int CellSize = 16;

    // Texels a smooth sample taken inside a cell can reach beyond it (one, and one for rounding).
    private const int Reach = 2;

    private TextureCoverage(Vector4[] plain, ByteColor[] plainColors, Vector4[] opaque, Vector4[] mixed)
    {
        Plain = plain;
        PlainColors = plainColors;
        Opaque = opaque;
        Mixed = mixed;
    }

    /// <summary>Rectangles as (left, top, right, bottom) in 0..1 texture coordinates, y down, where every sample is one solid colour.</summary>
    public Vector4[] Plain { get; }

    /// <summary>The colour of each of <see cref="Plain"/>'s rectangles.</summary>
    public ByteColor[] PlainColors { get; }

    /// <summary>Rectangles, as <see cref="Plain"/>'s, where every sample is solid but the colours differ.</summary>
    public Vector4[] Opaque { get; }

    /// <summary>Rectangles where samples may be partly transparent; the rest of the picture is clear.</summary>
    public Vector4[] Mixed { get; }

    /// <summary>
    /// The coverage of <paramref name="width"/> × <paramref name="height"/> pixels (top row first).
    /// A <paramref name="wraps"/> picture is sampled across its edges into the other side.
    /// </summary>
    public static TextureCoverage Of(ReadOnlySpan<ByteColor> pixels, int width, int height, bool wraps)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
        {
            throw new ArgumentException($"A {width}×{height} picture needs {width * height} pixels, not {pixels.Length}.", nameof(pixels));
        }
        var columns = (width + CellSize - 1) / CellSize;
        var rows = (height + CellSize - 1) / CellSize;
        var kinds = new Kind[columns * rows];
        var colors = new ByteColor[columns * rows];
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var cell = column + (row * columns);
                kinds[cell] = Classify(pixels, width, height, wraps, column * CellSize, row * CellSize, out colors[cell]);
            }
        }
        var plainColors = new List<ByteColor>();
        var plain = Merge(kinds, colors, columns, rows, Kind.Plain, width, height, plainColors);
        return new TextureCoverage(plain, [.. plainColors],
            Merge(kinds, colors, columns, rows, Kind.Opaque, width, height, plainColors),
            Merge(kinds, colors, columns, rows, Kind.Mixed, width, height, plainColors));
    }

    private static Kind Classify(ReadOnlySpan<ByteColor> pixels, int width, int height, bool wraps, int left, int top, out ByteColor color)
    {
        bool anyClear = false, anySeen = false, anySolid = false, oneColor = true;
        color = pixels[Math.Min(left, width - 1) + (Math.Min(top, height - 1) * width)];
        var right = Math.Min(width, left + CellSize) + Reach;
        var bottom = Math.Min(height, top + CellSize) + Reach;
        for (var y = top - Reach; y < bottom; y++)
        {
            var row = Texel(y, height, wraps);
            if (row < 0)
            {
                continue;
            }
            for (var x = left - Reach; x < right; x++)
            {
                var column = Texel(x, width, wraps);
                if (column < 0)
                {
                    continue;
                }
                var pixel = pixels[column + (row * width)];
                var alpha = pixel.A;
                oneColor &= pixel == color;
                anyClear |= alpha != 255;
                anySeen |= alpha != 0;
                anySolid |= alpha == 255;
            }
        }
        return !anySeen ? Kind.Clear : anySolid && !anyClear ? (oneColor ? Kind.Plain : Kind.Opaque) : Kind.Mixed;
    }

    /// <summary>The texel sampled at <paramref name="index"/>: wrapped round, or -1 past a clamped edge (the edge texel, already counted).</summary>
    private static int Texel(int index, int size, bool wraps)
    {
        if (index >= 0 && index < size)
        {
            return index;
        }
        return wraps ? ((index % size) + size) % size : -1;
    }

    /// <summary>
    /// Cells of one kind (plain ones also of one colour, added to <paramref name="plainColors"/>)
    /// as rectangles: each grown right as far as it goes, then down while the whole row below matches.
    /// </summary>
    private static Vector4[] Merge(Kind[] kinds, ByteColor[] colors, int columns, int rows, Kind kind, int width, int height, List<ByteColor> plainColors)
    {
        var taken = new bool[kinds.Length];
        var rects = new List<Vector4>();
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                if (!Free(column, row))
                {
                    continue;
                }
                var color = colors[column + (row * columns)];
                var across = 1;
                while (column + across < columns && Same(column + across, row, color))
                {
                    across++;
                }
                var down = 1;
                while (row + down < rows && RowFree(column, across, row + down, color))
                {
                    down++;
                }
                for (var y = row; y < row + down; y++)
                {
                    for (var x = column; x < column + across; x++)
                    {
                        taken[x + (y * columns)] = true;
                    }
                }
                rects.Add(new Vector4(Edge(column, width), Edge(row, height), Edge(column + across, width), Edge(row + down, height)));
                if (kind == Kind.Plain)
                {
                    plainColors.Add(color);
                }
            }
        }
        return [.. rects];

        bool Free(int x, int y) => kinds[x + (y * columns)] == kind && !taken[x + (y * columns)];

        bool Same(int x, int y, ByteColor color) => Free(x, y) && (kind != Kind.Plain || colors[x + (y * columns)] == color);

        bool RowFree(int x, int across, int y, ByteColor color)
        {
            for (var i = x; i < x + across; i++)
            {
                if (!Same(i, y, color))
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>A cell boundary in texture coordinates; neighbouring rectangles share it exactly.</summary>
    private static float Edge(int cell, int size) => (float)Math.Min(size, cell * CellSize) / size;

    private enum Kind : byte
    {
        Clear,
        Plain,
        Opaque,
        Mixed,
    }
}
