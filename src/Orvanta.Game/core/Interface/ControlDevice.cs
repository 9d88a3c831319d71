namespace Orvanta.Game.Core.Interface;

/// <summary>Which device a rebindable control belongs to: each action has one key and one gamepad button.</summary>
public enum ControlDevice
{
    Keyboard,
    Gamepad,
}
