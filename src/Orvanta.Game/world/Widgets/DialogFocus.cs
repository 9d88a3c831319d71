using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Game.World.Widgets;

/// <summary>
/// Keeps the keyboard and controller focus inside its dialog while the dialog is up: a control
/// appearing behind it (the retry button of the results) or Tab moving past its last button
/// hands the focus back to <see cref="Default"/>, so Enter never acts behind the dialog.
/// </summary>
public class DialogFocus : Behaviour
{
    public Button? Default;

    protected override void OnFrame()
    {
        var ui = Runtime.Require().UI;
        if (Default == null || Inside(ui.SelectedObject))
        {
            return;
        }
        ui.Select(Default);
    }

    private bool Inside(SceneObject? target)
    {
        for (var at = target?.Transform; at != null; at = at.Parent)
        {
            if (at.Owner == SceneObject)
            {
                return true;
            }
        }
        return false;
    }
}
