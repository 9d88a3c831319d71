/*
 * RunPhase sorts the canvases, then routes mouse, touches and keyboard from the latched input.
 * Each pointer id has a tracker that carries its hovered object and its presses from frame to
 * frame: Press records the targets that Drag and Release use later, and UpdateHover compares the
 * old hover with the new hit. Handlers all receive the one shared _data event, so Fill must run
 * before a delivery. A canvas has to be registered to be hit or to take part in Tab focus.
 * Exceptions from handlers called through DeliverOn or Safely are reported and routing goes on.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.UI;

/// <summary>
/// Routes pointers, touches and keyboard focus to widgets; runs in the Pointer phase, right after
/// input is latched. For each pointer it finds the topmost hit: canvases by descending sort order,
/// inside a canvas later siblings before earlier ones and children before their parent (the
/// reverse of draw order). The hit is the object of an enabled, raycast-target widget whose
/// rectangle holds the point; groups that do not block raycasts are passed through, clipping
/// widgets hide the parts of their children outside them.
/// Down, up, click, drag and scroll go to the nearest object, from the hit upward, with a
/// component implementing the handler (all such components on that object hear it); enter and
/// exit go to every object that the pointer newly enters or leaves. The release goes to the
/// object that heard the press; a click needs the release over the same click target and no
/// drag past <see cref="DragThreshold"/>. Under a non-interactable group the pointer is caught
/// but nothing hears it.
/// </summary>
public sealed class UIInput : IFrameSystem
{
    private readonly Runtime _world;
    private readonly List<Canvas> _canvases = [];
    /// <summary>
    /// Trackers are never removed: a finished touch only clears InUse, and AddTracker hands the
    /// slot to a later pointer.
    /// </summary>
    private readonly List<PointerTracker> _trackers = [];
    /// <summary>
    /// Scratch list for MoveFocus; its content means nothing between calls.
    /// </summary>
    private readonly List<Control> _focusOrder = [];
    /// <summary>
    /// Reused for every delivery, so a handler that needs the values later must copy them rather
    /// than keep the event.
    /// </summary>
    private readonly PointerEvent _data = new();
    private Widget? _selected;

    public UIInput(Runtime world) => _world = world;

    /// <summary>The running world's UI.</summary>
    public static UIInput Current => Runtime.Require().UI;

    /// <summary>Live canvases in draw order (ascending sort order, then the order they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Canvas units a pressed pointer must move before it counts as a drag and cancels the click.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The widget with keyboard and controller focus, if any.</summary>
    public Widget? Selected
    {
        get
        {
            // A destroyed or stopped widget is dropped on the next read, without OnDeselected.
            // Read the focus through this property, because the field may still hold such a
            // widget.
            if (_selected is not null && (_selected.IsDestroyed || !_selected.IsRunning))
            {
                _selected = null;
            }
            return _selected;
        }
    }

    public SceneObject? SelectedObject => Selected?.SceneObject;

    public void Select(Widget? widget)
    {
        var previous = Selected;
        if (ReferenceEquals(previous, widget))
        {
            return;
        }
        // Stored before the callbacks run, so OnDeselected already sees the new selection.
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

    /// <summary>Selects the first widget on the object (none clears the selection).</summary>
    public void Select(SceneObject? sceneObject) =>
        Select(sceneObject is null || sceneObject.IsDestroyed ? null : sceneObject.GetComponent<Widget>());

    /// <summary>True when the mouse is over a raycast-target widget.</summary>
    public bool IsPointerOverWidget() => IsPointerOverWidget(InputState.MousePointerId);

    /// <summary>True when the given pointer (mouse id or touch id) is over a raycast-target widget.</summary>
    public bool IsPointerOverWidget(int pointerId) => GetHoveredObject(pointerId) is not null;

    /// <summary>The object the pointer is over, as of this frame's routing.</summary>
    public SceneObject? GetHoveredObject(int pointerId)
    {
        var tracker = FindTracker(pointerId);
        // The object may have been destroyed since routing, in which case the pointer counts as
        // over nothing.
        return tracker is { Hovered: { IsDestroyed: false } hovered } ? hovered : null;
    }

    /// <summary>The topmost raycast-target object at a canvas position, or null.</summary>
    public SceneObject? HitTest(Vector2 position)
    {
        // Walks backward because the list is in ascending draw order. This relies on the last
        // SortCanvases, as HitTest doesn't sort by itself.
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsRunning || canvas.IsNested)
            {
                continue;
            }
            var hit = HitIn(canvas.SceneObject, position);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    public void RunPhase(Runtime world)
    {
        // Sorting comes first because hit testing and focus order both depend on it. The keyboard
        // comes last, so a field selected by a press gets this frame's text.
        SortCanvases();
        var input = world.UserInput;
        RouteMouse(input);
        RouteTouches(input);
        RouteKeyboard(input);
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            // Appended at the end whatever its sort order; the next RunPhase moves it into place.
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void RouteMouse(InputState input)
    {
        var mouse = FindTracker(InputState.MousePointerId) ?? AddTracker(InputState.MousePointerId);
        var position = input.PointerPosition;
        // An absent mouse hits nothing, which also ends any hover it had.
        var hit = input.PointerPresent ? HitTest(position) : null;
        // Hover is updated before the buttons, so an object hears the pointer enter before it
        // hears the press.
        UpdateHover(mouse, hit, position, input.PointerDelta);
        for (var b = 0; b < PointerTracker.ButtonCount; b++)
        {
            var button = (PointerButton)b;
            if (input.WasPointerPressed(button))
            {
                Press(mouse, button, hit, position);
            }
            else if (input.IsPointerHeld(button) && input.PointerDelta != Vector2.Zero)
            {
                Drag(mouse, button, hit, position, input.PointerDelta);
            }
            else if (input.WasPointerReleased(button))
            {
                Release(mouse, button, hit, position, allowClick: true);
            }
        }
        if (input.WheelDelta != 0f && hit is not null && PanelGroup.AllowsInteraction(hit))
        {
            Fill(mouse.Id, PointerButton.Middle, position, Vector2.Zero, position, hit, null, dragging: false);
            // Must follow Fill, which sets WheelDelta to zero.
            _data.WheelDelta = input.WheelDelta;
            Deliver<IWheelTarget>(hit, static (h, d) => h.OnWheel(d));
            _data.WheelDelta = 0f;
        }
        // Updated last because Release measures its delta from the previous position.
        mouse.LastPosition = position;
    }

    /// <summary>
    /// Treats each touch as a left button with its own tracker, so several fingers can press
    /// different widgets at once.
    /// </summary>
    private void RouteTouches(InputState input)
    {
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.TouchAt(i);
            var tracker = FindTracker(touch.Id) ?? AddTracker(touch.Id);
            var hit = HitTest(touch.Position);
            switch (touch.Phase)
            {
                case TouchStage.Started:
                    UpdateHover(tracker, hit, touch.Position, Vector2.Zero);
                    Press(tracker, PointerButton.Left, hit, touch.Position);
                    break;
                case TouchStage.Moving:
                    UpdateHover(tracker, hit, touch.Position, touch.Delta);
                    Drag(tracker, PointerButton.Left, hit, touch.Position, touch.Delta);
                    break;
                case TouchStage.Resting:
                    UpdateHover(tracker, hit, touch.Position, Vector2.Zero);
                    break;
                default:
                    // Handles the remaining phases, which end the touch; only Finished may click.
                    // The release goes out before the hover ends, and the tracker is freed after
                    // both.
                    Release(tracker, PointerButton.Left, hit, touch.Position, allowClick: touch.Phase == TouchStage.Finished);
                    UpdateHover(tracker, null, touch.Position, Vector2.Zero);
                    tracker.InUse = false;
                    break;
            }
            tracker.LastPosition = touch.Position;
        }
    }

    private void RouteKeyboard(InputState input)
    {
        var selected = Selected;
        var field = selected as TextEntry;
        var typing = field is not null && field.IsInteractable();
        // Written on every run, true or false, so the flag clears on the next run after the field
        // loses focus.
        input.KeyboardCapturedByText = typing;
        if (typing)
        {
            // Text goes in before Backspace is applied when both arrive in one frame.
            field!.Type(input.TextInput);
            if (input.WasKeyPressedOrRepeated(Key.Backspace))
            {
                field.Backspace();
            }
        }
        if (input.WasKeyPressed(Key.Tab))
        {
            // Tab ends keyboard routing for the frame, so a submit or slider step in the same
            // frame is dropped.
            MoveFocus(input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift) ? -1 : 1);
            return;
        }
        // Enter submits a field being typed in even if the Submit action isn't bound to it.
        var submit = input.WasBoundActionPressed("Submit") || (typing && input.WasKeyPressed(Key.Enter));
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

    private void Press(PointerTracker tracker, PointerButton button, SceneObject? hit, Vector2 position)
    {
        var press = tracker.Presses[(int)button];
        press.Clear();
        // Active is set even when nothing usable was hit. Such a press has no Hit, so its release
        // delivers nothing and just clears the record.
        press.Active = true;
        press.PressedAt = position;
        if (hit is null)
        {
            // A left press on empty space clears the selection; other buttons leave it alone.
            if (button == PointerButton.Left)
            {
                Select((Widget?)null);
            }
            return;
        }
        // Under a non-interactable group the press stops here: no handler is told and the
        // selection stays as it was.
        if (!PanelGroup.AllowsInteraction(hit))
        {
            return;
        }
        press.Hit = hit;
        if (button == PointerButton.Left)
        {
            // Focus moves before OnPress, so press handlers see the new selection. If no Control
            // is found from the hit upward, the selection is cleared.
            Select(FindSelectable(hit));
        }
        Fill(tracker.Id, button, position, Vector2.Zero, position, hit, hit, dragging: false);
        press.DownTarget = Deliver<IPressTarget>(hit, static (h, d) => h.OnPress(d));
        // The click and drag targets are fixed now, each searched for separately, so they may be
        // different ancestors of the hit.
        press.ClickTarget = FindHandler<IClickTarget>(hit);
        press.DragTarget = FindHandler<IDragTarget>(hit);
    }

    private void Drag(PointerTracker tracker, PointerButton button, SceneObject? hit, Vector2 position, Vector2 delta)
    {
        var press = tracker.Presses[(int)button];
        // Without a live drag target the press never turns into a drag.
        if (!press.Active || press.DragTarget is not { IsDestroyed: false } target)
        {
            return;
        }
        // Once set, Dragging lasts until the release, even if the pointer comes back. With a
        // threshold of 10, a press at (100, 100) moved to (106, 108) has gone exactly 10 and
        // counts as a drag.
        if (!press.Dragging && Vector2.Distance(position, press.PressedAt) >= DragThreshold)
        {
            press.Dragging = true;
        }
        Fill(tracker.Id, button, position, delta, press.PressedAt, hit, press.Hit, press.Dragging);
        // Also sent for moves below the threshold, with IsDragging false, so handlers must check
        // that flag if they care.
        DeliverOn<IDragTarget>(target, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerTracker tracker, PointerButton button, SceneObject? hit, Vector2 position, bool allowClick)
    {
        var press = tracker.Presses[(int)button];
        if (!press.Active)
        {
            return;
        }
        var pressed = press.Hit;
        if (pressed is { IsDestroyed: false })
        {
            Fill(tracker.Id, button, position, position - tracker.LastPosition, press.PressedAt, hit, pressed, press.Dragging);
            // The object that heard the press hears the release wherever the pointer is now. If
            // none did, or it is destroyed, the nearest release handler from the pressed object
            // upward gets it.
            if (press.DownTarget is { IsDestroyed: false } downTarget)
            {
                DeliverOn<IReleaseTarget>(downTarget, static (h, d) => h.OnRelease(d));
            }
            else
            {
                Deliver<IReleaseTarget>(pressed, static (h, d) => h.OnRelease(d));
            }
            // The click target is searched again from the release point, so pressing a button's
            // icon and releasing on its label still clicks if both lead up to the same object.
            // Interaction is checked again because a group may have changed since the press.
            if (allowClick && !press.Dragging && press.ClickTarget is { IsDestroyed: false } clickTarget && hit is not null
                && ReferenceEquals(FindHandler<IClickTarget>(hit), clickTarget) && PanelGroup.AllowsInteraction(hit))
            {
                DeliverOn<IClickTarget>(clickTarget, static (h, d) => h.OnClick(d));
            }
        }
        // Cleared last, since the release and click checks above read the record.
        press.Clear();
    }

    private void UpdateHover(PointerTracker tracker, SceneObject? hit, Vector2 position, Vector2 delta)
    {
        var old = tracker.Hovered;
        // Climbs from a destroyed object to its nearest surviving ancestor, so that ancestors can
        // still be told when the pointer leaves them.
        while (old is not null && old.IsDestroyed)
        {
            old = old.Transform.Parent?.Owner;
        }
        if (ReferenceEquals(old, hit))
        {
            tracker.Hovered = hit;
            return;
        }
        // Ancestors shared by both objects are neither left nor entered. Moving from child B to
        // child C of A ends the hover on B and starts it on C, while A hears nothing. If either
        // side is null, the other's whole chain up to the root is told.
        var common = CommonAncestor(old, hit);
        Fill(tracker.Id, PointerButton.Left, position, delta, position, hit, null, dragging: false);
        // Hover ends are sent without an interaction check, so a highlight can be undone after its
        // group became non-interactable; hover starts do need the check.
        for (var t = old; t is not null && !ReferenceEquals(t, common); t = t.Transform.Parent?.Owner)
        {
            DeliverOn<IHoverEndTarget>(t, static (h, d) => h.OnHoverEnd(d));
        }
        if (hit is not null && PanelGroup.AllowsInteraction(hit))
        {
            for (var t = hit; t is not null && !ReferenceEquals(t, common); t = t.Transform.Parent?.Owner)
            {
                DeliverOn<IHoverStartTarget>(t, static (h, d) => h.OnHoverStart(d));
            }
        }
        // Set after the deliveries, so GetHoveredObject still returns the earlier object while the
        // hover handlers run.
        tracker.Hovered = hit;
    }

    /// <summary>
    /// Rebuilds the focus order on each call from the live canvases in draw order. With nothing to
    /// focus, the selection is kept.
    /// </summary>
    private void MoveFocus(int direction)
    {
        _focusOrder.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.IsRunning && !canvas.IsNested)
            {
                CollectSelectables(canvas.SceneObject);
            }
        }
        if (_focusOrder.Count == 0)
        {
            return;
        }
        var current = Selected is Control selectable ? _focusOrder.IndexOf(selectable) : -1;
        int next;
        if (current < 0)
        {
            // With no current position in the list, forward starts at the first control and
            // backward at the last.
            next = direction > 0 ? 0 : _focusOrder.Count - 1;
        }
        else
        {
            // Adding the count keeps the value from going negative before the modulo. With three
            // controls, back from 0 gives (0 - 1 + 3) % 3 = 2, and forward from 2 gives 6 % 3 = 0.
            next = (current + direction + _focusOrder.Count) % _focusOrder.Count;
        }
        Select(_focusOrder[next]);
        _focusOrder.Clear();
    }

    /// <summary>
    /// Collects depth first, a parent's controls before its children's and siblings in order. An
    /// inactive object leaves out its whole subtree.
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

    private static SceneObject? HitIn(SceneObject sceneObject, Vector2 position)
    {
        if (!sceneObject.ActiveFlag)
        {
            return null;
        }
        var components = sceneObject.Components;
        Widget? target = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // Returning here skips the object and everything below it, so the search goes on
                // with whatever lies behind.
                case PanelGroup { BlocksPointer: false }:
                    return null;
                case Widget widget when widget.Enabled:
                    if (widget.ClipsChildren && !widget.Rect.WorldRect.Contains(position))
                    {
                        return null;
                    }
                    // Only the first enabled widget that takes the pointer, in component order,
                    // has its rectangle tested for this object.
                    if (target is null && widget.TakesPointer)
                    {
                        target = widget;
                    }
                    break;
            }
        }
        var children = sceneObject.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(children[i].Owner, position);
            if (hit is not null)
            {
                return hit;
            }
        }
        // The object's own rectangle is tested after its children, so a child reaching outside a
        // non-clipping parent can still be hit.
        return target is not null && target.Rect.WorldRect.Contains(position) ? sceneObject : null;
    }

    /// <summary>
    /// Returns the nearest Control whether or not it is interactable.
    /// </summary>
    private static Control? FindSelectable(SceneObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var found = t.Owner.GetComponent<Control>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindHandler<T>(SceneObject start)
        where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.Owner))
            {
                return t.Owner;
            }
        }
        return null;
    }

    private static bool HasHandler<T>(SceneObject sceneObject)
        where T : class
    {
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsListening(components[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Destroyed components never listen, and a Behaviour must also be running; other components
    /// need only be alive.
    /// </summary>
    private static bool IsListening(Component component) =>
        !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.IsRunning);

    /// <summary>
    /// Finds the lowest shared ancestor, which may be one of the two objects themselves: for a
    /// parent and its child it is the parent. Objects under different roots give null.
    /// </summary>
    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        for (var x = a.Transform; x is not null; x = x.Parent)
        {
            for (var y = b.Transform; y is not null; y = y.Parent)
            {
                if (ReferenceEquals(x, y))
                {
                    return x.Owner;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Returns the object that was called, or null if no handler was found, even when a handler
    /// threw. Press keeps this result as the later release target.
    /// </summary>
    private SceneObject? Deliver<T>(SceneObject start, Action<T, PointerEvent> call)
        where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null)
        {
            DeliverOn(target, call);
        }
        return target;
    }

    private void DeliverOn<T>(SceneObject target, Action<T, PointerEvent> call)
        where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is T handler && IsListening(component))
            {
                // The try sits inside the loop, so one failing handler doesn't keep the object's
                // other components from hearing the event.
                try
                {
                    call(handler, _data);
                }
                catch (Exception ex)
                {
                    ReportFailure(component, ex);
                }
            }
        }
    }

    private void Safely(Control selectable, Action<Control> call)
    {
        try
        {
            call(selectable);
        }
        catch (Exception ex)
        {
            ReportFailure(selectable, ex);
        }
    }

    private void ReportFailure(Component component, Exception exception)
    {
        if (component is Behaviour behaviour)
        {
            _world.ReportHookFailure(behaviour, exception);
        }
        else
        {
            _world.ReportError($"{component.GetType().Name} on '{component.Name}' failed: {exception.Message}", exception);
        }
    }

    /// <summary>
    /// Overwrites each field the router uses, so nothing from an earlier event leaks into the next
    /// one.
    /// </summary>
    private void Fill(int pointerId, PointerButton button, Vector2 position, Vector2 delta, Vector2 pressPosition, SceneObject? target, SceneObject? pressTarget, bool dragging)
    {
        _data.PointerId = pointerId;
        _data.Button = button;
        _data.Position = position;
        _data.Delta = delta;
        _data.PressedAt = pressPosition;
        _data.Target = target;
        _data.PressTarget = pressTarget;
        _data.IsDragging = dragging;
        _data.WheelDelta = 0f;
    }

    private PointerTracker? FindTracker(int pointerId)
    {
        for (var i = 0; i < _trackers.Count; i++)
        {
            // The InUse test is needed because a freed tracker keeps its old id until it is reset.
            if (_trackers[i].InUse && _trackers[i].Id == pointerId)
            {
                return _trackers[i];
            }
        }
        return null;
    }

    private PointerTracker AddTracker(int pointerId)
    {
        // Reuses a free slot first, so the list grows only to the largest number of pointers
        // tracked at once.
        for (var i = 0; i < _trackers.Count; i++)
        {
            if (!_trackers[i].InUse)
            {
                _trackers[i].Reset(pointerId);
                return _trackers[i];
            }
        }
        var tracker = new PointerTracker();
        tracker.Reset(pointerId);
        _trackers.Add(tracker);
        return tracker;
    }

    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            // Insertion sort in place; the strict comparison keeps equal canvases in their order.
            // Sort orders 0, 5, 5, 2 become 0, 2, 5, 5 with the two fives unswapped.
            while (j >= 0 && _canvases[j].SortOrder > canvas.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = canvas;
        }
    }
}
