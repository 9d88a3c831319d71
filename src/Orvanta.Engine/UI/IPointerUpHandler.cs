namespace Orvanta.Engine.UI;

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
