namespace Orvanta.Engine.UI;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
