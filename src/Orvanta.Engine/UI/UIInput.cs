using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.UI;

/// <summary>
/// What the UI makes of the input each frame, in the Pointer phase right after input is latched:
/// the canvases are put in draw order, the mouse and the touches are delivered to the widgets they
/// hit, then the keyboard moves or uses the focus. Hit testing, pointer delivery and focus each
/// live in a class of their own; this is the one place the game and the desktop reach them.
/// </summary>
public sealed class UIInput : IFrameSystem
{
    private readonly UIHitTest _hits = new();
    private readonly FocusNavigator _focus;
    private readonly PointerRouter _pointers;

    public UIInput(Runtime runtime)
    {
        _focus = new FocusNavigator(runtime, _hits);
        _pointers = new PointerRouter(runtime, _hits, _focus);
    }

    /// <summary>The running world's UI.</summary>
    public static UIInput Current => Runtime.Require().UI;

    /// <summary>Live canvases in draw order (ascending sort order, then the order they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases => _hits.Canvases;

    /// <summary>Canvas units a pressed pointer must move before it counts as a drag and cancels the click.</summary>
    public float DragThreshold
    {
        get => _pointers.DragThreshold;
        set => _pointers.DragThreshold = value;
    }

    /// <summary>The input action that presses the selected widget (Enter does in a text entry too); none by default.</summary>
    public string? SubmitAction
    {
        get => _focus.SubmitAction;
        set => _focus.SubmitAction = value;
    }

    /// <summary>The widget with keyboard and controller focus, if any.</summary>
    public Widget? Selected => _focus.Selected;

    public SceneObject? SelectedObject => Selected?.SceneObject;

    public void Select(Widget? widget) => _focus.Select(widget);

    /// <summary>Selects the first widget on the object (none clears the selection).</summary>
    public void Select(SceneObject? sceneObject) =>
        Select(sceneObject is null || sceneObject.IsDestroyed ? null : sceneObject.GetComponent<Widget>());

    /// <summary>True when the mouse is over a widget that takes the pointer.</summary>
    public bool IsPointerOverWidget() => IsPointerOverWidget(InputState.MousePointerId);

    /// <summary>True when the given pointer (mouse id or touch id) is over a widget that takes the pointer.</summary>
    public bool IsPointerOverWidget(int pointerId) => GetHoveredObject(pointerId) is not null;

    /// <summary>The object the pointer is over, as of this frame's routing.</summary>
    public SceneObject? GetHoveredObject(int pointerId) => _pointers.GetHoveredObject(pointerId);

    /// <summary>The topmost object at a canvas position that takes the pointer, or null.</summary>
    public SceneObject? HitTest(Vector2 position) => _hits.HitTest(position);

    public void RunPhase(Runtime world)
    {
        _hits.SortCanvases();
        var input = world.UserInput;
        _pointers.Route(input);
        _focus.Route(input);
    }

    internal void Register(Canvas canvas) => _hits.Register(canvas);

    internal void Unregister(Canvas canvas) => _hits.Unregister(canvas);
}
