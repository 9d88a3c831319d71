using System.Numerics;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.UI;

/// <summary>
/// What a pointer handler is told. One instance is reused for every call: read it during the
/// call, do not keep it.
/// </summary>
public sealed class PointerEvent
{
    /// <summary><see cref="InputState.MousePointerId"/> for the mouse, the touch id for a finger.</summary>
    public int PointerId { get; internal set; }

    public PointerButton Button { get; internal set; }

    /// <summary>Canvas units, top-left origin, y down.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressedAt { get; internal set; }

    /// <summary>Wheel notches, positive away from the player.</summary>
    public float WheelDelta { get; internal set; }

    /// <summary>The pressed pointer moved past the drag threshold.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The object the pointer is over (the widget hit), if any.</summary>
    public SceneObject? Target { get; internal set; }

    /// <summary>The object that was hit when the button went down.</summary>
    public SceneObject? PressTarget { get; internal set; }
}
