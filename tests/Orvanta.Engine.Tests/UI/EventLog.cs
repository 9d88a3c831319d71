/*
 * Turns pointer callbacks into text that a test can compare. Each handler passes its kind and the
 * event to one formatter, which appends a line to the list in call order.
 */
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Tests.UI;

/// <summary>Writes every pointer event it hears with all it carries, one line each.</summary>
public sealed class EventLog : Behaviour, IPressTarget, IReleaseTarget, IClickTarget, IDragTarget, IHoverStartTarget, IHoverEndTarget, IWheelTarget
{
    public List<string> Lines { get; } = [];

    public void OnPress(PointerEvent pointer) => Write("press", pointer);

    public void OnRelease(PointerEvent pointer) => Write("release", pointer);

    public void OnClick(PointerEvent pointer) => Write("click", pointer);

    public void OnDrag(PointerEvent pointer) => Write("drag", pointer);

    public void OnHoverStart(PointerEvent pointer) => Write("hover", pointer);

    public void OnHoverEnd(PointerEvent pointer) => Write("leave", pointer);

    public void OnWheel(PointerEvent pointer) => Write($"wheel {pointer.WheelDelta}", pointer);

    /// <summary>
    /// A missing target or press target prints as "-", and " dragging" is appended only while the
    /// event counts as a drag. Coordinates are formatted with the current culture, so a fractional
    /// value may print with a decimal comma.
    /// </summary>
    private void Write(string kind, PointerEvent pointer) =>
        Lines.Add($"{kind} #{pointer.PointerId} {pointer.Button} at {pointer.Position.X},{pointer.Position.Y}"
            + $" moved {pointer.Delta.X},{pointer.Delta.Y} from {pointer.PressedAt.X},{pointer.PressedAt.Y}"
            + $" on {pointer.Target?.Name ?? "-"} pressed {pointer.PressTarget?.Name ?? "-"}{(pointer.IsDragging ? " dragging" : "")}");
}
