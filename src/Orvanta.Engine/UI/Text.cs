namespace Orvanta.Engine.UI;

/// <summary>
/// A label. Does not catch the pointer unless asked to, so it never blocks the button it sits on.
/// A label that changes often (a counter) takes its characters through <see cref="SetContent"/>
/// into a buffer it keeps, so changing it builds no string; <see cref="Content"/> makes the
/// string only when someone asks for it.
/// </summary>
public sealed class Text : Widget
{
    // Null while the buffer holds characters that no one has asked for as a string yet.
    private string? _content = string.Empty;

    private char[] _buffer = [];
    private int _length;

    private float _fontSize = 36f;

    public Text() => TakesPointer = false;

    public string Content
    {
        get => _content ??= new string(_buffer, 0, _length);
        set
        {
            value ??= string.Empty;
            if (!Characters.SequenceEqual(value))
            {
                _content = value;
            }
        }
    }

    /// <summary>The label's characters, without making a string.</summary>
    public ReadOnlySpan<char> Characters => _content is null ? _buffer.AsSpan(0, _length) : _content.AsSpan();

    /// <summary>Copies <paramref name="characters"/> in as the label's text; the buffer only grows, so a counter allocates nothing.</summary>
    public void SetContent(ReadOnlySpan<char> characters)
    {
        if (Characters.SequenceEqual(characters))
        {
            return;
        }
        if (_buffer.Length < characters.Length)
        {
            _buffer = new char[Math.Max(characters.Length, Math.Max(16, _buffer.Length * 2))];
        }
        characters.CopyTo(_buffer);
        _length = characters.Length;
        _content = null;
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be above zero.");
    }

    public TextAlignment Alignment { get; set; }

    public bool Bold { get; set; }

    /// <summary>Draw a dark outline behind the glyphs so the label reads over a bright world behind it.</summary>
    public bool Outline { get; set; }
}
