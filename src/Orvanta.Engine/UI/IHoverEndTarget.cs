/*
 * Lets a component hear the pointer leave its object and everything below it.
 */
namespace Orvanta.Engine.UI;

public interface IHoverEndTarget
{
    void OnHoverEnd(PointerEvent pointer);
}
