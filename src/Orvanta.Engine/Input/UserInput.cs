/*
 * Gives components static access to the input state of the running world, with no reference to
 * pass around. Each member forwards to the InputState that Runtime.Require() yields at that moment
 * and adds no logic. Held queries ask about a state, while pressed and released queries ask about
 * a change.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Input;

/// <summary>The running world's input state, for components.</summary>
public static class UserInput
{
    /// <summary>
    /// Looked up again on each access and not kept in a field, so a static reference cannot outlive
    /// the world it came from.
    /// </summary>
    private static InputState Current => Runtime.Require().UserInput;

    public static Vector2 PointerPosition => Current.PointerPosition;

    public static int TouchCount => Current.TouchCount;

    public static Touch TouchAt(int index) => Current.TouchAt(index);

    public static bool IsActionHeld(string action) => Current.IsActionHeld(action);

    public static bool WasActionPressed(string action) => Current.WasActionPressed(action);

    public static bool WasActionReleased(string action) => Current.WasActionReleased(action);

    public static bool IsKeyHeld(Key key) => Current.IsKeyHeld(key);

    public static bool WasKeyPressed(Key key) => Current.WasKeyPressed(key);

    public static bool WasKeyReleased(Key key) => Current.WasKeyReleased(key);

    public static bool IsPointerHeld(PointerButton button) => Current.IsPointerHeld(button);

    public static bool WasPointerPressed(PointerButton button) => Current.WasPointerPressed(button);

    public static bool WasPointerReleased(PointerButton button) => Current.WasPointerReleased(button);

    public static bool IsGamepadHeld(GamepadButton button) => Current.IsGamepadHeld(button);

    public static bool WasGamepadPressed(GamepadButton button) => Current.WasGamepadPressed(button);

    public static bool WasGamepadReleased(GamepadButton button) => Current.WasGamepadReleased(button);
}
