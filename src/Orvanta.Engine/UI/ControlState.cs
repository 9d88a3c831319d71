namespace Orvanta.Engine.UI;

/// <summary>How a selectable widget looks right now.</summary>
public enum ControlState
{
    Idle,
    Hovered,
    Held,
    Selected,
    Off,
}
