using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Tests.UI;

/// <summary>Writes every pointer call it hears into a journal as "label:kind".</summary>
public sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "log";

    public int LastPointerId { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Write("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Write("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Write("click", eventData);

    public void OnPointerEnter(PointerEventData eventData) => Write("enter", eventData);

    public void OnPointerExit(PointerEventData eventData) => Write("exit", eventData);

    private void Write(string kind, PointerEventData eventData)
    {
        LastPointerId = eventData.PointerId;
        Journal.Add($"{Label}:{kind}");
    }
}
