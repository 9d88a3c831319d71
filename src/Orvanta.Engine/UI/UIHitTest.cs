using System.Numerics;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.UI;

/// <summary>
/// The live canvases and what a point on them hits. The topmost hit wins: canvases by descending
/// sort order, inside a canvas later siblings before earlier ones and children before their parent
/// (the reverse of draw order). The hit is the object of an enabled widget that takes the pointer
/// and whose rectangle holds the point; groups that do not block the pointer are passed through,
/// clipping widgets hide the parts of their children outside them.
/// </summary>
internal sealed class UIHitTest
{
    private readonly List<Canvas> _canvases = [];

    /// <summary>Live canvases in draw order (ascending sort order, then the order they were enabled).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    public void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>Puts the canvases in draw order again; a stable sort, so equal sort orders keep their order.</summary>
    public void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > canvas.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = canvas;
        }
    }

    /// <summary>
    /// The topmost object at a canvas position that takes the pointer, or null. With
    /// <paramref name="drivenPointer"/> the widgets only the player's own pointer reaches
    /// (<see cref="Widget.DevicePointerOnly"/>) let it through.
    /// </summary>
    public SceneObject? HitTest(Vector2 position, bool drivenPointer = false)
    {
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsRunning || canvas.IsNested)
            {
                continue;
            }
            var hit = HitIn(canvas.SceneObject, position, drivenPointer);
            if (hit is not null)
            {
                return hit;
            }
        }
        return null;
    }

    private static SceneObject? HitIn(SceneObject sceneObject, Vector2 position, bool drivenPointer)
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
                case PanelGroup { BlocksPointer: false }:
                    return null;
                case Widget widget when widget.Enabled:
                    if (widget.ClipsChildren && !widget.Rect.WorldRect.Contains(position))
                    {
                        return null;
                    }
                    if (target is null && widget.TakesPointer && !(drivenPointer && widget.DevicePointerOnly))
                    {
                        target = widget;
                    }
                    break;
            }
        }
        var children = sceneObject.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitIn(children[i].Owner, position, drivenPointer);
            if (hit is not null)
            {
                return hit;
            }
        }
        return target is not null && target.Rect.WorldRect.Contains(position) ? sceneObject : null;
    }
}
