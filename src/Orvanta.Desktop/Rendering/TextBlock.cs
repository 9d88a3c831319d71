using System.Text;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// One label's text as zero-terminated UTF-8 lines, made again only when the label's characters
/// change, so drawing it each frame builds no strings. The buffers only grow, so a counter
/// that changes every few frames does not allocate either.
/// </summary>
public sealed class TextBlock
{
    private char[] _source = [];
    private int _sourceLength;
    private bool _holdsText;
    private byte[] _utf8 = [];
    private int[] _lineStarts = [];
    private float[] _lineWidths = [];
    private float _measuredSize = -1f;
    private bool _measuredBold;

    /// <summary>Whether the text held has no characters.</summary>
    public bool IsEmpty => _sourceLength == 0;

    public int LineCount { get; private set; }

    /// <summary>Whether every character is printable ASCII or a line break.</summary>
    public bool IsAscii { get; private set; } = true;

    /// <summary>Goes up each time the text changes, so pictures made of it know when they are out of date.</summary>
    public int Revision { get; private set; }

    /// <summary>The frame this block was last drawn in; stale blocks are dropped.</summary>
    public long LastUsedFrame { get; set; }

    /// <summary>Takes <paramref name="text"/> when it is not the text already held; true when it changed.</summary>
    public bool Set(ReadOnlySpan<char> text)
    {
        if (_holdsText && text.SequenceEqual(_source.AsSpan(0, _sourceLength)))
        {
            return false;
        }
        _holdsText = true;
        Revision++;
        if (_source.Length < text.Length)
        {
            _source = new char[Math.Max(text.Length, _source.Length * 2)];
        }
        text.CopyTo(_source);
        _sourceLength = text.Length;
        var lines = 1;
        var ascii = true;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
            }
            else if (ch is < ' ' or > '~' && ch != '\r')
            {
                ascii = false;
            }
        }
        IsAscii = ascii;
        var bytes = Encoding.UTF8.GetByteCount(text) + lines;
        if (_utf8.Length < bytes)
        {
            _utf8 = new byte[Math.Max(bytes, _utf8.Length * 2)];
        }
        if (_lineStarts.Length < lines)
        {
            _lineStarts = new int[lines];
            _lineWidths = new float[lines];
        }
        var written = 0;
        var line = 0;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }
            var end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            _lineStarts[line++] = written;
            written += Encoding.UTF8.GetBytes(text[start..end], _utf8.AsSpan(written));
            _utf8[written++] = 0;
            start = i + 1;
        }
        LineCount = lines;
        _measuredSize = -1f;
        return true;
    }

    /// <summary>Whether the widths were measured for this size and weight.</summary>
    public bool IsMeasuredFor(float size, bool bold) => _measuredSize == size && _measuredBold == bold;

    public void SetMeasured(float size, bool bold)
    {
        _measuredSize = size;
        _measuredBold = bold;
    }

    public float GetLineWidth(int line) => _lineWidths[line];

    public void SetLineWidth(int line, float width) => _lineWidths[line] = width;

    /// <summary>The zero-terminated UTF-8 bytes of a line (and what follows it), to pin for drawing.</summary>
    public ReadOnlySpan<byte> Line(int line) => _utf8.AsSpan(_lineStarts[line]);
}
