/*
 * Builds the on-screen labels for rebind messages and load warnings; saved layouts store the enum
 * names instead, so changing a label here leaves them readable.
 */
using Orvanta.Engine.Input;

namespace Orvanta.Game.Core.Interface;

/// <summary>How keys and gamepad buttons read on screen, short enough for a row of the controls panel.</summary>
public static class ControlNames
{
    /// <summary>
    /// Digits come from the offset to D0, so D7 gives '0' + 7 = "7", which needs D0 to D9
    /// consecutive in the enum. Unlisted keys show their enum name in capitals.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.LeftShift => "L SHIFT",
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "L CTRL",
        Key.RightControl => "R CTRL",
        Key.LeftAlt => "L ALT",
        Key.RightAlt => "R ALT",
        Key.PageUp => "PG UP",
        Key.PageDown => "PG DOWN",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// The PAD prefix keeps DPadLeft apart from the Left arrow key, which reads LEFT.
    /// </summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.DPadUp => "PAD UP",
        GamepadButton.DPadDown => "PAD DOWN",
        GamepadButton.DPadLeft => "PAD LEFT",
        GamepadButton.DPadRight => "PAD RIGHT",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        _ => button.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// Code means a key or a button depending on Kind, so Kind picks the cast.
    /// </summary>
    public static string Of(InputBinding binding) => binding.Kind switch
    {
        InputBindingKind.Key => Of((Key)binding.Code),
        InputBindingKind.Gamepad => Of((GamepadButton)binding.Code),
        _ => "MOUSE",
    };

    /// <summary>The action as the controls panel names it.</summary>
    public static string Action(string action) => action switch
    {
        GameControls.MainAction => "CLIMB",
        GameControls.Pause => "PAUSE",
        GameControls.Left => "LEFT",
        GameControls.Right => "RIGHT",
        _ => action.ToUpperInvariant(),
    };
}
