/*
 * Gives components static access to input by forwarding each query to the input state of the world
 * that World.Require() returns. It holds no state of its own and looks the world up again on every
 * call, so no input state is cached here between queries.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Input;

/// <summary>The running world's input state, for components.</summary>
public static class Input
{
    /// <summary>
    /// Nothing here catches, so whatever World.Require() throws reaches the caller of the query.
    /// </summary>
    private static InputState Current => World.Require().Input;

    public static Vector2 PointerPosition => Current.PointerPosition;

    public static int TouchCount => Current.TouchCount;

    public static Touch GetTouch(int index) => Current.GetTouch(index);

    /// <summary>
    /// The three GetButton queries take an action's name; the key, pointer and gamepad queries ask
    /// for one physical control.
    /// </summary>
    public static bool GetButton(string action) => Current.GetButton(action);

    public static bool GetButtonDown(string action) => Current.GetButtonDown(action);

    public static bool GetButtonUp(string action) => Current.GetButtonUp(action);

    public static bool GetKey(Key key) => Current.GetKey(key);

    public static bool GetKeyDown(Key key) => Current.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Current.GetKeyUp(key);

    public static bool GetPointerButton(PointerButton button) => Current.GetPointerButton(button);

    public static bool GetPointerButtonDown(PointerButton button) => Current.GetPointerButtonDown(button);

    public static bool GetPointerButtonUp(PointerButton button) => Current.GetPointerButtonUp(button);

    public static bool GetGamepadButton(GamepadButton button) => Current.GetGamepadButton(button);

    public static bool GetGamepadButtonDown(GamepadButton button) => Current.GetGamepadButtonDown(button);

    public static bool GetGamepadButtonUp(GamepadButton button) => Current.GetGamepadButtonUp(button);
}
