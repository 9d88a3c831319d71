/*
 * Turns each frame's mouse and touch input into calls on the components under the pointers. Every
 * pointer has a PointerTracker with its hovered object and one ButtonPress per button, which
 * carries the targets chosen by Press through Drag to Release. FindHandler picks the receiving
 * object and DeliverOn calls its listening components, reporting exceptions so that routing goes
 * on. All calls share one PointerEvent, so Fill has to run before a delivery or handlers would
 * read the previous one's values.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.UI;

/// <summary>
/// Delivers the mouse and the touches to widgets. Press, release, click, drag and wheel go to the
/// nearest object, from the hit upward, with a component that takes them (every such component on
/// that object hears it); hover start and end go to every object that the pointer newly enters or
/// leaves. The release goes to the object that heard the press; a click needs the release over the
/// same click target and no drag past <see cref="DragThreshold"/>. Under a non-interactable group
/// the pointer is caught but nothing hears it. A left press moves the focus to what it pressed.
/// </summary>
internal sealed class PointerRouter(Runtime runtime, UIHitTest hits, FocusNavigator focus)
{
    /// <summary>
    /// Entries are not removed: a finished touch only marks its tracker free, and AddTracker hands
    /// it out again.
    /// </summary>
    private readonly List<PointerTracker> _trackers = [];
    private readonly PointerEvent _data = new();

    /// <summary>Canvas units a pressed pointer must move before it counts as a drag and cancels the click.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The object the pointer is over, as of this frame's routing.</summary>
    public SceneObject? GetHoveredObject(int pointerId)
    {
        // A pointer without a tracker, or one whose object has since been destroyed, gives null.
        var tracker = FindTracker(pointerId);
        return tracker is { Hovered: { IsDestroyed: false } hovered } ? hovered : null;
    }

    public void Route(InputState input)
    {
        RouteMouse(input);
        RouteTouches(input);
    }

    private void RouteMouse(InputState input)
    {
        var mouse = FindTracker(InputState.MousePointerId) ?? AddTracker(InputState.MousePointerId);
        var position = input.PointerPosition;
        // With no pointer present the hit is null, so UpdateHover ends the hover on whatever was
        // under it.
        var hit = input.PointerPresent ? hits.HitTest(position, input.DevicesMuted) : null;
        UpdateHover(mouse, hit, position, input.PointerDelta);
        // The index is both the button's enum value and its slot in Presses, so the two must keep
        // matching.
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
            Fill(new PointerSample(mouse.Id, PointerButton.Middle, position, Vector2.Zero), hit, null);
            // Set after Fill, which zeroes the wheel.
            _data.WheelDelta = input.WheelDelta;
            Deliver<IWheelTarget>(hit, static (h, d) => h.OnWheel(d));
            _data.WheelDelta = 0f;
        }
        // Written last, because Release measures its movement from the previous position.
        mouse.LastPosition = position;
    }

    private void RouteTouches(InputState input)
    {
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.TouchAt(i);
            var tracker = FindTracker(touch.Id) ?? AddTracker(touch.Id);
            var hit = hits.HitTest(touch.Position, input.DevicesMuted);
            switch (touch.Phase)
            {
                case TouchStage.Started:
                    // Hover goes first, so a widget hears the finger arrive before it hears the
                    // press.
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
                    // Covers every phase not listed above: Finished may click, while any other
                    // only releases.
                    Release(tracker, PointerButton.Left, hit, touch.Position, allowClick: touch.Phase == TouchStage.Finished);
                    // A lifted finger is over nothing, so the whole chain it hovered hears the
                    // end. This must come before the tracker is freed.
                    UpdateHover(tracker, null, touch.Position, Vector2.Zero);
                    tracker.InUse = false;
                    break;
            }
            tracker.LastPosition = touch.Position;
        }
    }

    private void Press(PointerTracker tracker, PointerButton button, SceneObject? hit, Vector2 position)
    {
        var press = tracker.Presses[(int)button];
        // Drops whatever is left of an earlier press on this button that saw no release.
        press.Clear();
        press.Active = true;
        press.PressedAt = position;
        if (hit is null)
        {
            // A left press on empty space clears the focus; other buttons leave it alone.
            if (button == PointerButton.Left)
            {
                focus.Select((Widget?)null);
            }
            return;
        }
        if (!PanelGroup.AllowsInteraction(hit))
        {
            // The press stays active with no Hit and no targets, so the later drag and release
            // reach nobody, and the focus does not move.
            return;
        }
        press.Hit = hit;
        if (button == PointerButton.Left)
        {
            // The focus moves before the handlers run, so OnPress already sees the new selection.
            focus.SelectFrom(hit);
        }
        Fill(new PointerSample(tracker.Id, button, position, Vector2.Zero), hit, press);
        press.DownTarget = Deliver<IPressTarget>(hit, static (h, d) => h.OnPress(d));
        // Click and drag targets are fixed now: a click must end on this same object, and drags
        // keep going to theirs after the pointer has left it.
        press.ClickTarget = FindHandler<IClickTarget>(hit);
        press.DragTarget = FindHandler<IDragTarget>(hit);
    }

    private void Drag(PointerTracker tracker, PointerButton button, SceneObject? hit, Vector2 position, Vector2 delta)
    {
        var press = tracker.Presses[(int)button];
        // Without a live drag target the press never becomes a drag, so moving does not rule out
        // the click.
        if (!press.Active || press.DragTarget is not { IsDestroyed: false } target)
        {
            return;
        }
        // Measured from where the press began: with a threshold of 10, going from (100, 100) to
        // (106, 108) is exactly 10 and counts. It stays set until the press is cleared, so moving
        // back does not bring the click back. Handlers hear movement below the threshold too, with
        // IsDragging false.
        if (!press.Dragging && Vector2.Distance(position, press.PressedAt) >= DragThreshold)
        {
            press.Dragging = true;
        }
        Fill(new PointerSample(tracker.Id, button, position, delta), hit, press);
        DeliverOn<IDragTarget>(target, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerTracker tracker, PointerButton button, SceneObject? hit, Vector2 position, bool allowClick)
    {
        var press = tracker.Presses[(int)button];
        if (!press.Active)
        {
            return;
        }
        // Null after a press on empty space or under a non-interactable group; then only the
        // clearing below is left to do.
        if (press.Hit is { IsDestroyed: false } pressed)
        {
            Fill(new PointerSample(tracker.Id, button, position, position - tracker.LastPosition), hit, press);
            // Sent without asking whether interaction is still allowed, so a control that was
            // blocked while held still lowers its press count.
            if (press.DownTarget is { IsDestroyed: false } downTarget)
            {
                DeliverOn<IReleaseTarget>(downTarget, static (h, d) => h.OnRelease(d));
            }
            else
            {
                // Nobody took the press, or its taker is gone, so the nearest release handler from
                // the pressed object upward hears it.
                Deliver<IReleaseTarget>(pressed, static (h, d) => h.OnRelease(d));
            }
            // Compares the handlers' objects, not the hits: pressing a button's icon and releasing
            // on its label is still a click. Interaction is asked again because a group may have
            // changed since the press.
            if (allowClick && !press.Dragging && press.ClickTarget is { IsDestroyed: false } clickTarget && hit is not null
                && ReferenceEquals(FindHandler<IClickTarget>(hit), clickTarget) && PanelGroup.AllowsInteraction(hit))
            {
                DeliverOn<IClickTarget>(clickTarget, static (h, d) => h.OnClick(d));
            }
        }
        press.Clear();
    }

    private void UpdateHover(PointerTracker tracker, SceneObject? hit, Vector2 position, Vector2 delta)
    {
        var old = tracker.Hovered;
        // Climbs from a destroyed object to its nearest living ancestor, so the ancestors that
        // were hovered can still hear the end.
        while (old is not null && old.IsDestroyed)
        {
            old = old.Transform.Parent?.Owner;
        }
        if (ReferenceEquals(old, hit))
        {
            tracker.Hovered = hit;
            return;
        }
        // Objects above both places stay hovered and hear nothing. Moving from A to B under one
        // panel ends A and starts B, but leaves the panel alone. With either side null there is no
        // common object, and the chain runs to the root.
        var common = CommonAncestor(old, hit);
        Fill(new PointerSample(tracker.Id, PointerButton.Left, position, delta), hit, null);
        // Ends are sent even under a non-interactable group, so a control's hover count can fall
        // back to zero.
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
        tracker.Hovered = hit;
    }

    /// <summary>Writes the shared event for one delivery; without a press it starts and ends where the pointer is.</summary>
    private void Fill(in PointerSample sample, SceneObject? target, ButtonPress? press)
    {
        _data.PointerId = sample.PointerId;
        _data.Button = sample.Button;
        _data.Position = sample.Position;
        _data.Delta = sample.Delta;
        _data.PressedAt = press?.PressedAt ?? sample.Position;
        _data.Target = target;
        _data.PressTarget = press?.Hit;
        _data.IsDragging = press?.Dragging ?? false;
        _data.WheelDelta = 0f;
    }

    /// <summary>
    /// Climbs from the start to the first object with a listening T. Disabled handlers do not
    /// count, so the event passes on to an ancestor.
    /// </summary>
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
    /// A behaviour must also be running; other components only need to exist.
    /// </summary>
    private static bool IsListening(Component component) =>
        !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.IsRunning);

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        // An object counts as its own ancestor, so moving from a parent to its child returns the
        // parent. Climbing from the first object makes the first match the deepest shared one.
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
    /// Returns the object that was called, which Press keeps as the target for the release, or null
    /// when nothing takes the event.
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
            // Checked just before each call, so a component that an earlier handler disabled or
            // destroyed is skipped.
            if (component is T handler && IsListening(component))
            {
                try
                {
                    call(handler, _data);
                }
                catch (Exception ex)
                {
                    // Caught per component, so the others on the object still hear the event.
                    runtime.ReportComponentFailure(component, ex);
                }
            }
        }
    }

    private PointerTracker? FindTracker(int pointerId)
    {
        for (var i = 0; i < _trackers.Count; i++)
        {
            // Free trackers keep their old id, so InUse must be checked or a new touch with that
            // id would match one.
            if (_trackers[i].InUse && _trackers[i].Id == pointerId)
            {
                return _trackers[i];
            }
        }
        return null;
    }

    private PointerTracker AddTracker(int pointerId)
    {
        for (var i = 0; i < _trackers.Count; i++)
        {
            // Reset gives a freed tracker its new id; the list grows only when all of them are in
            // use.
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
}
