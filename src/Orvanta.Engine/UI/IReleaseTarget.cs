/*
 * Lets a component hear a button release, delivered by where the press began, not where it ends.
 */
namespace Orvanta.Engine.UI;

public interface IReleaseTarget
{
    void OnRelease(PointerEvent pointer);
}
