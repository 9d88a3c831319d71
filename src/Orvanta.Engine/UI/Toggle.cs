using Orvanta.Engine.Input;

namespace Orvanta.Engine.UI;

/// <summary>An on/off switch; its <see cref="Checkmark"/> object is shown while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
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
            if (_isOn == value)
            {
                return;
            }
            SetIsOnWithoutNotify(value);
            _valueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        ShowCheckmark();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable())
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

    protected internal override void OnEnabled() => ShowCheckmark();

    private void ShowCheckmark()
    {
        if (Checkmark is { IsDestroyed: false } mark && mark.SceneObject.ActiveSelf != _isOn)
        {
            mark.SceneObject.SetActive(_isOn);
        }
    }
}
