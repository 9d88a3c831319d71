using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Game.World.Widgets;

/// <summary>
/// Keeps the keyboard and controller focus inside its dialog while the dialog is up: a control
/// appearing behind it (the retry button of the results) does not take the focus, and Tab
/// moving past its last button hands the focus back to <see cref="Default"/>, so Enter never
/// acts behind the dialog.
/// </summary>
public class DialogFocus : Behaviour
{
    public Button? Default;

    /// <summary>The dialog up around <paramref name="target"/>, if any.</summary>
    public static DialogFocus? Around(SceneObject? target)
    {
        for (var at = target?.Transform; at != null; at = at.Parent)
        {
            if (at.Owner.GetComponent<DialogFocus>() is { IsRunning: true } dialog)
            {
                return dialog;
            }
        }
        return null;
    }

    // The dialog covers a field being typed into as well, so it takes the focus from that too.
    protected override void OnEnabled() => TakeFocus();

    // After the frame's routines and timed calls, so a press on the next frame finds the focus here.
    protected override void OnLateFrame() => TakeFocus();

    private void TakeFocus()
    {
        var ui = Runtime.Require().UI;
        if (Default == null || Around(ui.SelectedObject) == this)
        {
            return;
        }
        ui.Select(Default);
    }
}
