using System.Numerics;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// Which parts of the screen solid scene pictures hide, in square cells: the backdrop behind
/// them is not drawn, since the scene covers it there. A cell counts only when it lies wholly
/// inside a solid rectangle pulled in by <see cref="Margin"/>, because the smooth, half-size
/// backdrop is still sampled a few pixels into the solid part. Reused from frame to frame.
/// </summary>
public sealed class OcclusionGrid
{
    /// <summary>Cell side in screen pixels.</summary>
    public const int CellPixels = 16;

    /// <summary>Screen pixels a solid rectangle is pulled in by before cells count as hidden.</summary>
    public const float Margin = 4f;

    private readonly List<Vector4> _open = new(256);
    private bool[] _hidden = [];
    private int _columns;
    private int _rows;
    private int _width;
    private int _height;

    /// <summary>Screen width in pixels, as of the last <see cref="Reset"/>.</summary>
    public int Width => _width;

    /// <summary>Whether any cell is hidden since the last <see cref="Reset"/>.</summary>
    public bool Any { get; private set; }

    /// <summary>Starts over for a screen of the given size in pixels, nothing hidden.</summary>
    public void Reset(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _width = width;
        _height = height;
        _columns = (width + CellPixels - 1) / CellPixels;
        _rows = (height + CellPixels - 1) / CellPixels;
        if (_hidden.Length < _columns * _rows)
        {
            _hidden = new bool[_columns * _rows];
        }
        Array.Clear(_hidden, 0, _columns * _rows);
        Any = false;
    }

    /// <summary>Takes over what <paramref name="other"/> has hidden, at its size.</summary>
    public void CopyFrom(OcclusionGrid other)
    {
        Reset(other._width, other._height);
        Array.Copy(other._hidden, _hidden, _columns * _rows);
        Any = other.Any;
    }

    /// <summary>Marks the cells inside a solid screen rectangle (pixels, y down) as hidden.</summary>
    public void AddSolid(float left, float top, float right, float bottom)
    {
        // Past the screen's edges nothing is sampled, so no margin is needed there.
        var firstColumn = CellStart(left);
        var firstRow = CellStart(top);
        var endColumn = CellEnd(right, _width, _columns);
        var endRow = CellEnd(bottom, _height, _rows);
        for (var row = firstRow; row < endRow; row++)
        {
            for (var column = firstColumn; column < endColumn; column++)
            {
                _hidden[column + (row * _columns)] = true;
                Any = true;
            }
        }
    }

    /// <summary>
    /// The screen not hidden, as rectangles (left, top, right, bottom) in 0..1 of the screen,
    /// y down; the list is reused by the next call.
    /// </summary>
    public IReadOnlyList<Vector4> Open()
    {
        _open.Clear();
        for (var row = 0; row < _rows; row++)
        {
            for (var column = 0; column < _columns;)
            {
                if (_hidden[column + (row * _columns)])
                {
                    column++;
                    continue;
                }
                var end = column + 1;
                while (end < _columns && !_hidden[end + (row * _columns)])
                {
                    end++;
                }
                float left = Edge(column, _columns, _width), right = Edge(end, _columns, _width);
                float top = Edge(row, _rows, _height), bottom = Edge(row + 1, _rows, _height);
                if (!Extend(left, top, right, bottom))
                {
                    _open.Add(new Vector4(left, top, right, bottom));
                }
                column = end;
            }
        }
        return _open;
    }

    /// <summary>Grows a rectangle ending just above with the same sides down to <paramref name="bottom"/>, if there is one.</summary>
    private bool Extend(float left, float top, float right, float bottom)
    {
        for (var i = 0; i < _open.Count; i++)
        {
            var above = _open[i];
            if (above.W == top && above.X == left && above.Z == right)
            {
                _open[i] = above with { W = bottom };
                return true;
            }
        }
        return false;
    }

    private static int CellStart(float edge) => edge <= 0f ? 0 : (int)MathF.Ceiling((edge + Margin) / CellPixels);

    /// <summary>One past the last cell wholly inside, the screen's edge counting as a cell side.</summary>
    private static int CellEnd(float edge, int size, int cells) =>
        edge >= size ? cells : Math.Min(cells, (int)MathF.Floor((edge - Margin) / CellPixels));

    private static float Edge(int cell, int cells, int size) => cell >= cells ? 1f : (float)(cell * CellPixels) / size;
}
