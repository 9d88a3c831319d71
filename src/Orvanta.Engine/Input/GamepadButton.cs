/*
 * Values index InputState's gamepad latches, so they must run from zero without gaps.
 */
namespace Orvanta.Engine.Input;

public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
}
