/*
 * Holds an on/off state and mirrors it on the checkmark's scene object. Left clicks and submits
 * flip IsOn while the control is interactable; the setter stores the state through SetOnQuietly
 * and only then invokes ValueChanged.
 */
using Orvanta.Engine.Input;

namespace Orvanta.Engine.UI;

/// <summary>An on/off switch; its <see cref="Checkmark"/> object is shown while on.</summary>
public sealed class Toggle : Control, IClickTarget
{
    private UIEvent<bool> _valueChanged = new();
    private bool _isOn;

    public UIEvent<bool> ValueChanged
    {
        get => _valueChanged;
        set => _valueChanged = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Shown while on, hidden while off.</summary>
    public Widget? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // Assigning the current value does nothing, so a listener that sets the same value
            // again can't start a loop.
            if (_isOn == value)
            {
                return;
            }
            SetOnQuietly(value);
            _valueChanged.Invoke(value);
        }
    }

    public void SetOnQuietly(bool value)
    {
        _isOn = value;
        ShowCheckmark();
    }

    public void OnClick(PointerEvent pointer)
    {
        if (pointer.Button == PointerButton.Left && IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    protected internal override void OnSubmit()
    {
        if (IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    /// <summary>
    /// Brings the checkmark into line on enabling, since assigning Checkmark doesn't itself refresh
    /// it.
    /// </summary>
    protected internal override void OnEnabled() => ShowCheckmark();

    private void ShowCheckmark()
    {
        if (Checkmark is { IsDestroyed: false } mark && mark.SceneObject.ActiveFlag != _isOn)
        {
            mark.SceneObject.SetActive(_isOn);
        }
    }
}
