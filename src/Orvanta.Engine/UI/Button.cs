using Orvanta.Engine.Input;

namespace Orvanta.Engine.UI;

/// <summary>A push button: a left click or the "Submit" action while selected raises <see cref="Clicked"/>.</summary>
public sealed class Button : Control, IClickTarget
{
    private UIEvent _clicked = new();

    public UIEvent Clicked
    {
        get => _clicked;
        set => _clicked = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Presses the button as the player would (nothing when not interactable).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            _clicked.Invoke();
        }
    }

    public void OnClick(PointerEvent pointer)
    {
        if (pointer.Button == PointerButton.Left)
        {
            Press();
        }
    }

    protected internal override void OnSubmit() => Press();
}
