namespace Orvanta.Engine.UI;

/// <summary>A label. Does not catch the pointer unless asked to, so it never blocks the button it sits on.</summary>
public sealed class Text : Widget
{
    private string _content = string.Empty;
    private float _fontSize = 36f;

    public Text() => TakesPointer = false;

    public string Content
    {
        get => _content;
        set => _content = value ?? string.Empty;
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
