using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;

namespace Orvanta.Engine.UI;

/// <summary>
/// Base of every drawn or pointer-sensitive UI element. Its object carries a <see cref="UIRect"/>
/// (added on first use when missing). Draw order is hierarchy order under the canvas.
/// </summary>
public abstract class Widget : Behaviour
{
    private UIRect? _rect;

    public UIRect Rect
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
            {
                _rect = SceneObject.GetComponent<UIRect>() ?? SceneObject.AddComponent<UIRect>();
            }
            return _rect;
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this widget.</summary>
    public bool TakesPointer { get; set; } = true;

    /// <summary>
    /// True for a control of whoever shows a recorded run: while the devices are muted the run's
    /// own pointer passes through it to the game, and its owner answers the player's pointer itself.
    /// </summary>
    public bool DevicePointerOnly { get; set; }

    /// <summary>True for widgets whose children are cut to their rectangle (drawing and hits).</summary>
    public virtual bool ClipsChildren => false;

    /// <summary>The alpha of every transparency group above, multiplied.</summary>
    public float EffectiveAlpha => PanelGroup.EffectiveAlpha(SceneObject);

    /// <summary>The colour to draw with: own colour, state tint, group alpha.</summary>
    public virtual Color DrawColor => Color.WithAlpha(Color.A * EffectiveAlpha);
}
