using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Tests.UI;

/// <summary>Records the vertical movement of each drag call and whether it counted as a drag.</summary>
public sealed class DragLog : Behaviour, IDragTarget
{
    public List<float> Deltas { get; } = [];

    public List<bool> Dragging { get; } = [];

    public void OnDrag(PointerEvent pointer)
    {
        Deltas.Add(pointer.Delta.Y);
        Dragging.Add(pointer.IsDragging);
    }
}
