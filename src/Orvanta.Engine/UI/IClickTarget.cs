namespace Orvanta.Engine.UI;

/// <summary>Hears a press and release of the same pointer button on the same target.</summary>
public interface IClickTarget
{
    void OnClick(PointerEvent pointer);
}
