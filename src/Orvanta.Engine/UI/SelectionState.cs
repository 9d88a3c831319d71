namespace Orvanta.Engine.UI;

/// <summary>How a selectable widget looks right now.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
