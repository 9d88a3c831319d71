using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Game.World.Widgets;

/// <summary>
/// Keeps the keyboard and controller focus inside its dialog while the dialog is up: a control
/// appearing behind it (the retry button of the results) does not take the focus, and Tab
/// moving past its last button hands the focus back to <see cref="Default"/>, so Enter never
/// acts behind the dialog. What is drawn above it (an ad's card) keeps the focus it takes. When
/// the dialog closes, the focus goes where it would be had the dialog never come up.
/// </summary>
public class DialogFocus : Behaviour
{
    public Button? Default;

    private Widget? _behind;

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

    /// <summary>True when <paramref name="target"/> is drawn on a canvas above this dialog's.</summary>
    public bool IsBelow(SceneObject target) => SortOrderOf(target) > SortOrderOf(SceneObject);

    /// <summary>
    /// <paramref name="candidate"/> was shown behind the dialog and wanted the focus; it gets it
    /// when the dialog closes, unless a field the player was typing into had it first.
    /// </summary>
    public void Defer(SceneObject candidate)
    {
        if (_behind is TextEntry { IsRunning: true })
        {
            return;
        }
        _behind = candidate.GetComponent<Widget>();
    }

    // The dialog covers a field being typed into as well, so it takes the focus from that too.
    protected override void OnEnabled()
    {
        var selected = Runtime.Require().UI.Selected;
        _behind = selected != null && Around(selected.SceneObject) != this ? selected : null;
        TakeFocus();
    }

    protected override void OnDisabled()
    {
        var behind = _behind;
        _behind = null;
        if (Runtime.Current is not { IsQuitting: false } world || behind is not { IsRunning: true })
        {
            return;
        }
        var selected = world.UI.Selected;
        if (selected == null || Around(selected.SceneObject) == this)
        {
            world.UI.Select(behind);
        }
    }

    // After the frame's routines and timed calls, so a press on the next frame finds the focus here.
    protected override void OnLateFrame() => TakeFocus();

    private void TakeFocus()
    {
        var ui = Runtime.Require().UI;
        var selected = ui.SelectedObject;
        if (Default == null || (selected != null && (Around(selected) == this || IsBelow(selected))))
        {
            return;
        }
        ui.Select(Default);
    }

    // The outermost canvas decides where a control is drawn; nested ones draw inside it.
    private static int SortOrderOf(SceneObject target)
    {
        var order = int.MinValue;
        for (var at = target.Transform; at != null; at = at.Parent)
        {
            if (at.Owner.GetComponent<Canvas>() is { } canvas)
            {
                order = canvas.SortOrder;
            }
        }
        return order;
    }
}
