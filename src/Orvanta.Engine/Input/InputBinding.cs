/*
 * Stores a control as its kind plus its enum value cast to int, so one array can mix devices and
 * InputState can use Code directly as an index into that kind's latches. The constructor checks
 * nothing; InputState.BindAction rejects codes out of range.
 */
namespace Orvanta.Engine.Input;

/// <summary>One physical control that drives a named action: a key, a gamepad button or a pointer button.</summary>
public readonly record struct InputBinding(InputBindingKind Kind, int Code)
{
    public static InputBinding Of(Key key) => new(InputBindingKind.Key, (int)key);

    public static InputBinding Of(GamepadButton button) => new(InputBindingKind.Gamepad, (int)button);

    public static InputBinding Of(PointerButton button) => new(InputBindingKind.Pointer, (int)button);

    /// <summary>
    /// The conversions let BindAction's params array take bare enum values: GamepadButton.X becomes
    /// (Gamepad, 2).
    /// </summary>
    public static implicit operator InputBinding(Key key) => Of(key);

    public static implicit operator InputBinding(GamepadButton button) => Of(button);

    public static implicit operator InputBinding(PointerButton button) => Of(button);

    public override string ToString() => Kind switch
    {
        InputBindingKind.Key => $"Key.{(Key)Code}",
        InputBindingKind.Gamepad => $"GamepadButton.{(GamepadButton)Code}",
        _ => $"PointerButton.{(PointerButton)Code}",
    };
}
