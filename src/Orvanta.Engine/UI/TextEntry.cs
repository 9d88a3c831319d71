using System.Text;
using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.UI;

/// <summary>
/// A one-line text field with a caret. While selected it takes typed and pasted text at the
/// caret, deletes with Backspace and Delete (a surrogate pair as one character), moves the caret
/// with the arrows, Home and End (see <see cref="TextEditKeys"/>), keeps to <see cref="MaxLength"/>
/// and the content type, and shows <see cref="DisplayText"/> ('*' per character for passwords) in
/// its text widget, or the placeholder while empty. <see cref="Submitted"/> fires on Enter;
/// <see cref="EndEdit"/> on Enter and when it loses focus.
/// </summary>
public sealed class TextEntry : Control
{
    /// <summary>Seconds the caret stays shown, then hidden, while it blinks.</summary>
    public const double CaretBlinkSeconds = 0.53;

    private const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~.@";

    private UIEvent<string> _valueChanged = new();
    private UIEvent<string> _endEdit = new();
    private UIEvent<string> _submitted = new();
    private string _text = string.Empty;
    private string _shownBeforeCaret = string.Empty;
    private int _characterLimit;
    private int _caret;
    private double _caretMovedAt;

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

    /// <summary>Enter was pressed in the field: the form's main action.</summary>
    public UIEvent<string> Submitted
    {
        get => _submitted;
        set => _submitted = value ?? throw new ArgumentNullException(nameof(value));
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

    /// <summary>The text; setting it drops what the content type refuses, cuts it to the limit and puts the caret at its end.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public string DisplayText => ContentType == TextEntryKind.Password ? new string('*', _text.Length) : _text;

    /// <summary>What the label shows left of the caret, for drawing it; kept with the text, so reading it allocates nothing.</summary>
    public string DisplayTextBeforeCaret => _shownBeforeCaret;

    /// <summary>The caret's place in <see cref="Text"/>, 0 (before the first character) to its length; never inside a surrogate pair.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            if (_caret > 0 && _caret < _text.Length && char.IsSurrogatePair(_text[_caret - 1], _text[_caret]))
            {
                _caret++;
            }
            CaretMoved();
        }
    }

    public bool IsFocused => IsSelected;

    /// <summary>True while the blinking caret of the focused field is in its shown half; it shows at once after every edit or move.</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused || Runtime.Current is not { } world)
            {
                return false;
            }
            var since = world.GameTime.RealTime - _caretMovedAt;
            return since < 0 || since % (2 * CaretBlinkSeconds) < CaretBlinkSeconds;
        }
    }

    public void SetTextQuietly(string value) => SetText(value, notify: false);

    /// <summary>Takes typed characters at the caret (the UI feeds the frame's text input to the focused field).</summary>
    public void Type(ReadOnlySpan<char> typed)
    {
        if (typed.IsEmpty || !IsInteractable())
        {
            return;
        }
        // What follows the caret stays; the typed text takes only the room the limit leaves.
        var tail = _text.Length - _caret;
        var builder = new StringBuilder(_text.Length + typed.Length);
        builder.Append(_text, 0, _caret);
        Append(builder, typed, _characterLimit == 0 ? 0 : Math.Max(_caret, _characterLimit - tail));
        var caret = builder.Length;
        builder.Append(_text, _caret, tail);
        Replace(builder.ToString(), caret);
    }

    /// <summary>Pastes text at the caret: line breaks and other control characters are dropped, the limit still holds.</summary>
    public void Paste(string? text) => Type(text.AsSpan());

    /// <summary>Deletes the character before the caret (both halves of a surrogate pair).</summary>
    public void Backspace()
    {
        if (_caret == 0 || !IsInteractable())
        {
            return;
        }
        var cut = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
        Replace(_text.Remove(_caret - cut, cut), _caret - cut);
    }

    /// <summary>Deletes the character after the caret (both halves of a surrogate pair).</summary>
    public void Delete()
    {
        if (_caret >= _text.Length || !IsInteractable())
        {
            return;
        }
        var cut = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
        Replace(_text.Remove(_caret, cut), _caret);
    }

    /// <summary>Moves the caret one character left (negative) or right (positive), a surrogate pair as one.</summary>
    public void MoveCaret(int direction)
    {
        if (direction < 0 && _caret > 0)
        {
            _caret -= _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
        }
        else if (direction > 0 && _caret < _text.Length)
        {
            _caret += _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
        }
        CaretMoved();
    }

    protected internal override void OnSubmit()
    {
        _submitted.Invoke(_text);
        _endEdit.Invoke(_text);
    }

    protected internal override void OnSelected() => CaretMoved();

    protected internal override void OnDeselected() => _endEdit.Invoke(_text);

    protected internal override void OnEnabled() => Refresh();

    private void SetText(string? value, bool notify)
    {
        var builder = new StringBuilder();
        Append(builder, (value ?? string.Empty).AsSpan(), _characterLimit);
        var accepted = builder.ToString();
        if (accepted == _text)
        {
            _caret = Math.Min(_caret, _text.Length);
            Refresh();
            return;
        }
        _text = accepted;
        _caret = _text.Length;
        CaretMoved();
        if (notify)
        {
            _valueChanged.Invoke(_text);
        }
    }

    private void Replace(string text, int caret)
    {
        var changed = text != _text;
        _text = text;
        _caret = Math.Clamp(caret, 0, _text.Length);
        CaretMoved();
        if (changed)
        {
            _valueChanged.Invoke(_text);
        }
    }

    /// <summary>Appends what the content type accepts while the builder stays within <paramref name="limit"/> (0: no limit).</summary>
    private void Append(StringBuilder builder, ReadOnlySpan<char> typed, int limit)
    {
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
                {
                    if (Accepts(c) && Fits(builder, 2, limit))
                    {
                        builder.Append(c).Append(typed[i + 1]);
                    }
                    i++;
                }
                continue;
            }
            if (!char.IsLowSurrogate(c) && Accepts(c) && Fits(builder, 1, limit))
            {
                builder.Append(c);
            }
        }
    }

    private static bool Fits(StringBuilder builder, int length, int limit) => limit == 0 || builder.Length + length <= limit;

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

    /// <summary>The caret moved or the text changed: it shows at once and the label follows.</summary>
    private void CaretMoved()
    {
        _caretMovedAt = Runtime.Current?.GameTime.RealTime ?? 0;
        Refresh();
    }

    private void Refresh()
    {
        var empty = _text.Length == 0;
        var shown = DisplayText;
        _shownBeforeCaret = ContentType == TextEntryKind.Password ? shown[.._caret] : _text[.._caret];
        if (DisplayLabel is { IsDestroyed: false } text)
        {
            text.Content = shown;
        }
        if (Placeholder is { IsDestroyed: false } placeholder && placeholder.SceneObject.ActiveFlag != empty)
        {
            placeholder.SceneObject.SetActive(empty);
        }
    }
}
