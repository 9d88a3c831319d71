namespace Orvanta.Engine.UI;

/// <summary>How a selectable widget looks right now.</summary>
public enum ControlState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
