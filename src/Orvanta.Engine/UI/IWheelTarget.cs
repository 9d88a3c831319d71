namespace Orvanta.Engine.UI;

/// <summary>Hears the mouse wheel over the widget.</summary>
public interface IWheelTarget
{
    void OnWheel(PointerEvent pointer);
}
