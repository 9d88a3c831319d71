using System.Numerics;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.UI;

/// <summary>What the UI remembers about one pointer (the mouse or a finger) between frames.</summary>
internal sealed class PointerTracker
{
    public const int ButtonCount = 3;

    public int Id { get; set; }

    public bool InUse { get; set; }

    public SceneObject? Hovered { get; set; }

    public Vector2 LastPosition { get; set; }

    public ButtonPress[] Presses { get; } = [new(), new(), new()];

    public void Reset(int id)
    {
        Id = id;
        InUse = true;
        Hovered = null;
        foreach (var press in Presses)
        {
            press.Clear();
        }
    }
}
