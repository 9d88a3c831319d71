using System.Text;

namespace Orvanta.Engine.UI;

/// <summary>
/// A one-line text field. While selected it takes the typed text (Backspace deletes the last
/// character, surrogate pairs as one), keeps to <see cref="MaxLength"/> and the content type,
/// and shows <see cref="DisplayText"/> ('*' per character for passwords) in its text widget, or
/// the placeholder while empty. <see cref="EndEdit"/> fires when it loses focus or on Enter.
/// </summary>
public sealed class TextEntry : Control
{
    private const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~.@";

    private UIEvent<string> _valueChanged = new();
    private UIEvent<string> _endEdit = new();
    private string _text = string.Empty;
    private int _characterLimit;

    public UIEvent<string> ValueChanged
    {
        get => _valueChanged;
        set => _valueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    public UIEvent<string> EndEdit
    {
        get => _endEdit;
        set => _endEdit = value ?? throw new ArgumentNullException(nameof(value));
    }

    public TextEntryKind ContentType { get; set; }

    /// <summary>The most characters the field holds; 0 means no limit.</summary>
    public int MaxLength
    {
        get => _characterLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _characterLimit = value;
            SetText(_text, notify: true);
        }
    }

    /// <summary>The widget that shows the text.</summary>
    public Text? DisplayLabel { get; set; }

    /// <summary>Shown instead of the text while the field is empty.</summary>
    public Widget? Placeholder { get; set; }

    /// <summary>The text; setting it drops what the content type refuses and cuts it to the limit.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public string DisplayText => ContentType == TextEntryKind.Password ? new string('*', _text.Length) : _text;

    public bool IsFocused => IsSelected;

    public void SetTextQuietly(string value) => SetText(value, notify: false);

    /// <summary>Takes typed characters (the UI feeds the frame's text input to the focused field).</summary>
    public void Type(ReadOnlySpan<char> typed)
    {
        if (typed.IsEmpty || !IsInteractable())
        {
            return;
        }
        var builder = new StringBuilder(_text);
        Append(builder, typed);
        SetText(builder.ToString(), notify: true);
    }

    /// <summary>Deletes the last character (both halves of a surrogate pair).</summary>
    public void Backspace()
    {
        if (_text.Length == 0 || !IsInteractable())
        {
            return;
        }
        var cut = _text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? 2 : 1;
        SetText(_text[..^cut], notify: true);
    }

    protected internal override void OnSubmit() => _endEdit.Invoke(_text);

    protected internal override void OnDeselected() => _endEdit.Invoke(_text);

    protected internal override void OnEnabled() => Refresh();

    private void SetText(string? value, bool notify)
    {
        var builder = new StringBuilder();
        Append(builder, (value ?? string.Empty).AsSpan());
        var accepted = builder.ToString();
        if (accepted == _text)
        {
            Refresh();
            return;
        }
        _text = accepted;
        Refresh();
        if (notify)
        {
            _valueChanged.Invoke(_text);
        }
    }

    private void Append(StringBuilder builder, ReadOnlySpan<char> typed)
    {
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
                {
                    if (Accepts(c) && Fits(builder, 2))
                    {
                        builder.Append(c).Append(typed[i + 1]);
                    }
                    i++;
                }
                continue;
            }
            if (!char.IsLowSurrogate(c) && Accepts(c) && Fits(builder, 1))
            {
                builder.Append(c);
            }
        }
    }

    private bool Fits(StringBuilder builder, int length) => _characterLimit == 0 || builder.Length + length <= _characterLimit;

    private bool Accepts(char c)
    {
        if (char.IsControl(c))
        {
            return false;
        }
        return ContentType != TextEntryKind.Email
            || char.IsAsciiLetterOrDigit(c)
            || EmailSymbols.Contains(c, StringComparison.Ordinal);
    }

    private void Refresh()
    {
        var empty = _text.Length == 0;
        if (DisplayLabel is { IsDestroyed: false } text)
        {
            text.Content = DisplayText;
        }
        if (Placeholder is { IsDestroyed: false } placeholder && placeholder.SceneObject.ActiveFlag != empty)
        {
            placeholder.SceneObject.SetActive(empty);
        }
    }
}
