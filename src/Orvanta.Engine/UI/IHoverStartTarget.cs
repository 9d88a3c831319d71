/*
 * Lets a component hear the pointer enter its object or a child from outside.
 */
namespace Orvanta.Engine.UI;

public interface IHoverStartTarget
{
    void OnHoverStart(PointerEvent pointer);
}
