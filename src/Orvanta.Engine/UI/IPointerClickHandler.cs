namespace Orvanta.Engine.UI;

/// <summary>Hears a press and release of the same pointer button on the same target.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
