/*
 * Keeps the one selected widget and turns keyboard input into edits, focus moves, submits and
 * slider steps. Route handles a frame in a fixed order: typing first, then Tab, which ends the
 * pass, then submit or the arrow keys. Tab goes through MoveFocus, which gathers the controls
 * afresh from the canvases each time, so changes in the tree need no notice. Select tells the old
 * and new controls, and Safely turns an exception in their callbacks into a report.
 */
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.UI;

/// <summary>
/// Keyboard and controller focus: the selected widget, Tab and Shift+Tab through the interactable
/// controls in canvas order, typing into a focused text entry, the submit action, and the arrow
/// keys on a focused slider.
/// </summary>
internal sealed class FocusNavigator(Runtime runtime, UIHitTest hits)
{
    /// <summary>
    /// Scratch list for MoveFocus, emptied after use so that it holds no controls between calls.
    /// </summary>
    private readonly List<Control> _focusOrder = [];
    private Widget? _selected;

    /// <summary>The input action that presses the selected widget (Enter does in a text entry too); none by default.</summary>
    public string? SubmitAction { get; set; }

    public Widget? Selected
    {
        // Reading this can change it: a widget that was destroyed or stopped running is dropped
        // here, without OnDeselected.
        get
        {
            if (_selected is not null && (_selected.IsDestroyed || !_selected.IsRunning))
            {
                _selected = null;
            }
            return _selected;
        }
    }

    public void Select(Widget? widget)
    {
        var previous = Selected;
        if (ReferenceEquals(previous, widget))
        {
            return;
        }
        // Stored before the callbacks, so OnDeselected and OnSelected already see the new
        // selection.
        _selected = widget;
        if (previous is Control old)
        {
            Safely(old, static s => s.OnDeselected());
        }
        if (widget is Control now)
        {
            Safely(now, static s => s.OnSelected());
        }
    }

    /// <summary>Selects the nearest control from a pressed object upward; none there clears the selection.</summary>
    public void SelectFrom(SceneObject hit)
    {
        // Pressing a label inside a button selects the button, as the climb ends at the first
        // object with a control.
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var found = t.Owner.GetComponent<Control>();
            if (found is not null)
            {
                Select(found);
                return;
            }
        }
        Select((Widget?)null);
    }

    public void Route(InputState input)
    {
        var selected = Selected;
        var field = selected as TextEntry;
        var typing = field is not null && field.IsInteractable();
        // Written on each pass, so the capture also ends here once the entry loses focus or stops
        // being interactable.
        input.KeyboardCapturedByText = typing;
        if (typing)
        {
            TextEditKeys.Apply(field!, input);
        }
        if (input.WasKeyPressed(Key.Tab))
        {
            MoveFocus(input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift) ? -1 : 1);
            // Ends the pass so that keys pressed in the same frame do not act on the control that
            // was just left.
            return;
        }
        // Enter submits from a text entry even when no submit action is set.
        var submit = (SubmitAction is { } action && input.WasBoundActionPressed(action)) || (typing && input.WasKeyPressed(Key.Enter));
        if (selected is Control selectable && selectable.IsInteractable())
        {
            if (submit)
            {
                Safely(selectable, static s => s.OnSubmit());
            }
            else if (selectable is Slider slider && !typing)
            {
                if (input.WasKeyPressedOrRepeated(Key.Left))
                {
                    slider.Step(-1);
                }
                else if (input.WasKeyPressedOrRepeated(Key.Right))
                {
                    slider.Step(1);
                }
            }
        }
    }

    private void MoveFocus(int direction)
    {
        _focusOrder.Clear();
        var canvases = hits.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // Nested canvases are skipped because the walk from their outer canvas already reaches
            // them; their controls would be listed twice.
            if (canvas.IsRunning && !canvas.IsNested)
            {
                CollectSelectables(canvas.SceneObject);
            }
        }
        if (_focusOrder.Count == 0)
        {
            return;
        }
        // Gives -1 when nothing is selected or the selected control is not in the list, for
        // example because it is no longer interactable.
        var current = Selected is Control selectable ? _focusOrder.IndexOf(selectable) : -1;
        int next;
        if (current < 0)
        {
            // With no starting point, Tab goes to the first control and Shift+Tab to the last.
            next = direction > 0 ? 0 : _focusOrder.Count - 1;
        }
        else
        {
            // Adding the count keeps the remainder from going negative. With 3 controls, back from
            // 0 gives (0 - 1 + 3) % 3 = 2, and forward from 2 gives 6 % 3 = 0.
            next = (current + direction + _focusOrder.Count) % _focusOrder.Count;
        }
        Select(_focusOrder[next]);
        _focusOrder.Clear();
    }

    /// <summary>
    /// Lists an object's own controls before those of its children, in sibling order. An inactive
    /// object leaves out its whole subtree.
    /// </summary>
    private void CollectSelectables(SceneObject sceneObject)
    {
        if (!sceneObject.ActiveFlag)
        {
            return;
        }
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Control selectable && selectable.IsInteractable())
            {
                _focusOrder.Add(selectable);
            }
        }
        var children = sceneObject.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectSelectables(children[i].Owner);
        }
    }

    /// <summary>
    /// A failing callback is reported against its control, and the focus change or input pass goes
    /// on.
    /// </summary>
    private void Safely(Control selectable, Action<Control> call)
    {
        try
        {
            call(selectable);
        }
        catch (Exception ex)
        {
            runtime.ReportComponentFailure(selectable, ex);
        }
    }
}
