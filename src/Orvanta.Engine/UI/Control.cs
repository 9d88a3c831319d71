using Orvanta.Engine.Hosting;
using Orvanta.Engine.Rendering;

namespace Orvanta.Engine.UI;

/// <summary>
/// A widget the player operates: it can be selected (keyboard or controller focus), highlighted
/// under the pointer, pressed, and made non-interactable. Its state tints its colour.
/// </summary>
public abstract class Control : Widget, IPressTarget, IReleaseTarget, IHoverStartTarget, IHoverEndTarget
{
    private int _pressCount;
    private int _hoverCount;

    public bool Interactable { get; set; } = true;

    public Color IdleColor { get; set; } = Color.White;

    public Color HoverColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color HeldColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color OffColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Background sprite by name; none draws a flat rectangle.</summary>
    public string? SpriteName { get; set; }

    public float CornerRadius { get; set; }

    /// <summary>Interactable itself, enabled, in an active object, and not under a non-interactable group.</summary>
    public bool IsInteractable() => Interactable && IsRunning && PanelGroup.AllowsInteraction(SceneObject);

    public bool IsSelected => Runtime.Current?.UI.Selected == this;

    public bool IsPressed => _pressCount > 0;

    public bool IsHovered => _hoverCount > 0;

    public ControlState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return ControlState.Off;
            }
            if (IsPressed)
            {
                return ControlState.Held;
            }
            if (IsHovered)
            {
                return ControlState.Hovered;
            }
            return IsSelected ? ControlState.Selected : ControlState.Idle;
        }
    }

    public Color StateColor => CurrentState switch
    {
        ControlState.Hovered => HoverColor,
        ControlState.Held => HeldColor,
        ControlState.Selected => SelectedColor,
        ControlState.Off => OffColor,
        _ => IdleColor,
    };

    public override Color DrawColor
    {
        get
        {
            var tint = StateColor;
            return new Color(Color.R * tint.R, Color.G * tint.G, Color.B * tint.B, Color.A * tint.A * EffectiveAlpha);
        }
    }

    /// <summary>Makes this the focused widget.</summary>
    public void Select() => Runtime.Require().UI.Select(this);

    public virtual void OnPress(PointerEvent pointer) => _pressCount++;

    public virtual void OnRelease(PointerEvent pointer) => _pressCount = Math.Max(0, _pressCount - 1);

    public virtual void OnHoverStart(PointerEvent pointer) => _hoverCount++;

    public virtual void OnHoverEnd(PointerEvent pointer) => _hoverCount = Math.Max(0, _hoverCount - 1);

    /// <summary>The "Submit" action while this is selected.</summary>
    protected internal virtual void OnSubmit()
    {
    }

    protected internal virtual void OnSelected()
    {
    }

    protected internal virtual void OnDeselected()
    {
    }

    protected internal override void OnDisabled()
    {
        _pressCount = 0;
        _hoverCount = 0;
        var ui = Runtime.Current?.UI;
        if (ui is not null && ui.Selected == this)
        {
            ui.Select((Widget?)null);
        }
    }
}
