using Orvanta.Engine.Objects;

namespace Orvanta.Engine.UI;

/// <summary>
/// Transparency and interaction for an object and everything below it. Alphas multiply down the
/// hierarchy; a group that does not block raycasts lets the pointer through to what lies behind;
/// a non-interactable group still catches the pointer but its widgets ignore it.
/// </summary>
public sealed class PanelGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "Alpha must be a number.") : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksPointer { get; set; } = true;

    /// <summary>The product of every group's alpha from the object up to its root.</summary>
    public static float EffectiveAlpha(SceneObject sceneObject)
    {
        var alpha = 1f;
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is PanelGroup group)
                {
                    alpha *= group._alpha;
                }
            }
        }
        return alpha;
    }

    /// <summary>False when any group from the object up to its root is not interactable.</summary>
    public static bool AllowsInteraction(SceneObject sceneObject)
    {
        for (var t = sceneObject.Transform; t is not null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is PanelGroup { Interactable: false })
                {
                    return false;
                }
            }
        }
        return true;
    }
}
