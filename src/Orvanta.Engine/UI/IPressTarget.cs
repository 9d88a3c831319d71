/*
 * Lets a component take a button press on its object, or on a child where nothing nearer takes it.
 */
namespace Orvanta.Engine.UI;

public interface IPressTarget
{
    void OnPress(PointerEvent pointer);
}
