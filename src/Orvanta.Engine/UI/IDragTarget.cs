namespace Orvanta.Engine.UI;

/// <summary>Hears every frame a pressed pointer moves; drags past the threshold cancel the click.</summary>
public interface IDragTarget
{
    void OnDrag(PointerEvent pointer);
}
