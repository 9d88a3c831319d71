using System.Numerics;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.UI;

/// <summary>One held pointer button: where it went down and who heard it.</summary>
internal sealed class ButtonPress
{
    public bool Active { get; set; }

    public SceneObject? Hit { get; set; }

    /// <summary>The object whose handler took the press; it also hears the release.</summary>
    public SceneObject? DownTarget { get; set; }

    public SceneObject? ClickTarget { get; set; }

    public SceneObject? DragTarget { get; set; }

    public Vector2 PressedAt { get; set; }

    public bool Dragging { get; set; }

    public void Clear()
    {
        Active = false;
        Hit = null;
        DownTarget = null;
        ClickTarget = null;
        DragTarget = null;
        Dragging = false;
    }
}
