/*
 * Tells InputState which latch array a binding's Code indexes.
 */
namespace Orvanta.Engine.Input;

public enum InputBindingKind
{
    Key,
    Gamepad,
    Pointer,
}
