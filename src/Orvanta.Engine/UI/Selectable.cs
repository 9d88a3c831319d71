/*
 * Turns pointer, focus and interactability into one visual state and the colour a widget is drawn
 * with. The pointer handlers move two counters, and CurrentState is worked out from them on every
 * read, so no stored state can go stale. StateColor maps that state to a tint, which DrawColor
 * multiplies into the widget's own colour. Focus is held by the world's UI, not here, so Select
 * and IsSelected both go through it.
 */
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Rendering;

namespace Orvanta.Engine.UI;

/// <summary>
/// A widget the player operates: it can be selected (keyboard or controller focus), highlighted
/// under the pointer, pressed, and made non-interactable. Its state tints its colour.
/// </summary>
public abstract class Selectable : Widget, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Counts presses rather than storing a flag: with two pointers down, one release leaves 1 and
    /// the widget stays pressed.
    /// </summary>
    private int _pressCount;
    private int _hoverCount;

    public bool Interactable { get; set; } = true;

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Background sprite by name; none draws a flat rectangle.</summary>
    public string? SpriteName { get; set; }

    public float CornerRadius { get; set; }

    /// <summary>Interactable itself, enabled, in an active object, and not under a non-interactable group.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(SceneObject);

    public bool IsSelected => World.Current?.UI.Selected == this;

    public bool IsPressed => _pressCount > 0;

    public bool IsHighlighted => _hoverCount > 0;

    public SelectionState CurrentState
    {
        // The order sets priority: a selected widget that is hovered and pressed reads as Pressed,
        // and Disabled beats everything.
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (IsPressed)
            {
                return SelectionState.Pressed;
            }
            if (IsHighlighted)
            {
                return SelectionState.Highlighted;
            }
            return IsSelected ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    public Color StateColor => CurrentState switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    public override Color DrawColor
    {
        get
        {
            // Channels multiply, so a white tint changes nothing; alpha 1 with the default
            // disabled tint and an EffectiveAlpha of 0.5 gives 0.25.
            var tint = StateColor;
            return new Color(Color.R * tint.R, Color.G * tint.G, Color.B * tint.B, Color.A * tint.A * EffectiveAlpha);
        }
    }

    /// <summary>Makes this the focused widget.</summary>
    public void Select() => World.Require().UI.Select(this);

    public virtual void OnPointerDown(PointerEventData eventData) => _pressCount++;

    /// <summary>
    /// Stops at zero, so a release arriving after OnDisabled cleared the count cannot make it
    /// negative and swallow the next press.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData) => _pressCount = Math.Max(0, _pressCount - 1);

    public virtual void OnPointerEnter(PointerEventData eventData) => _hoverCount++;

    public virtual void OnPointerExit(PointerEventData eventData) => _hoverCount = Math.Max(0, _hoverCount - 1);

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

    /// <summary>
    /// Overrides must call this base method, or old counts and focus outlive the disabling.
    /// </summary>
    protected internal override void OnDisabled()
    {
        _pressCount = 0;
        _hoverCount = 0;
        var ui = World.Current?.UI;
        if (ui is not null && ui.Selected == this)
        {
            // The cast picks the Widget overload for null, which clears the focus.
            ui.Select((Widget?)null);
        }
    }
}
