using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Game.World.Widgets;

/// <summary>
/// Gives keyboard and controller focus to its widget each time it is shown, unless the player is
/// typing into a field or a dialog up elsewhere holds the focus.
/// </summary>
public class GetFocusOnEnable : Behaviour
{
    protected override void OnEnabled()
    {
        var ui = Runtime.Current?.UI;
        if (ui is null || ui.Selected is TextEntry { IsFocused: true })
        {
            return;
        }
        if (DialogFocus.Around(ui.SelectedObject) is { } dialog && DialogFocus.Around(SceneObject) != dialog && !dialog.IsBelow(SceneObject))
        {
            dialog.Defer(SceneObject);
            return;
        }
        ui.Select(SceneObject);
    }
}
