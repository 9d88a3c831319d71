/*
 * Names the pointer buttons whose held, pressed and released state UserInput reports.
 */
namespace Orvanta.Engine.Input;

public enum PointerButton
{
    Left,
    Right,
    Middle,
}
