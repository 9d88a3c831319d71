/*
 * Wraps one headless host so that UI tests can build widgets and feed input without a window. The
 * input helpers write to the host's input state and then step the host, so the frame has run by
 * the time they return. Widgets are placed from their parent's top-left corner, and pointer logs
 * share one journal. Disposing the scene disposes the host.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Tests.UI;

/// <summary>A headless world with helpers to build canvases and drive the mouse frame by frame.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(RuntimeOptions? options = null) => Host = new HeadlessHost(options);

    public HeadlessHost Host { get; }

    public InputState UserInput => Host.Runtime.UserInput;

    public UIInput UI => Host.Runtime.UI;

    public List<string> Journal { get; } = [];

    public Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A widget at a top-left position and size inside its parent.</summary>
    public T Add<T>(Component parent, string name, float x, float y, float width, float height)
        where T : Widget, new() => Add<T>(parent.SceneObject, name, x, y, width, height);

    /// <summary>
    /// Zero anchor and pivot make the offset the top-left corner. The rect is configured before the
    /// widget is added, so the widget joins an object that already has its UIRect.
    /// </summary>
    public T Add<T>(SceneObject parent, string name, float x, float y, float width, float height)
        where T : Widget, new()
    {
        var child = parent.CreateChild(name);
        var rect = child.AddComponent<UIRect>();
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchorOffset = new Vector2(x, y);
        rect.SizeAdjust = new Vector2(width, height);
        return child.AddComponent<T>();
    }

    public PointerLog Log(Component on, string label) => Log(on.SceneObject, label);

    /// <summary>
    /// Hands over the scene's own list, so the logs of several objects share one sequence.
    /// </summary>
    public PointerLog Log(SceneObject on, string label)
    {
        var log = on.AddComponent<PointerLog>();
        log.Label = label;
        log.Journal = Journal;
        return log;
    }

    /// <summary>
    /// Leaves the button state alone, so a move after Press is a drag.
    /// </summary>
    public void MoveTo(float x, float y)
    {
        UserInput.SetPointerPosition(new Vector2(x, y));
        Host.Step();
    }

    public void Press(float x, float y)
    {
        UserInput.SetPointer(new Vector2(x, y), leftDown: true);
        Host.Step();
    }

    public void Release(float x, float y)
    {
        UserInput.SetPointer(new Vector2(x, y), leftDown: false);
        Host.Step();
    }

    /// <summary>
    /// Takes two frames, so press and release arrive as separate changes.
    /// </summary>
    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Tap(Key key)
    {
        UserInput.SetKey(key, true);
        Host.Step();
        UserInput.SetKey(key, false);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
