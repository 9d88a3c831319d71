/*
 * Records which widget heard which pointer call, and in what order. Handlers funnel into one
 * method that notes the pointer id and appends the labelled line.
 */
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Tests.UI;

/// <summary>Writes every pointer call it hears into a journal as "label:kind".</summary>
public sealed class PointerLog : Behaviour, IPressTarget, IReleaseTarget, IClickTarget, IHoverStartTarget, IHoverEndTarget
{
    /// <summary>
    /// Settable so that several logs can share one list, which keeps calls to different widgets in
    /// a single sequence.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "log";

    /// <summary>
    /// Stays 0 until the first call, so 0 alone does not prove that an event arrived.
    /// </summary>
    public int LastPointerId { get; private set; }

    public void OnPress(PointerEvent pointer) => Write("down", pointer);

    public void OnRelease(PointerEvent pointer) => Write("up", pointer);

    public void OnClick(PointerEvent pointer) => Write("click", pointer);

    public void OnHoverStart(PointerEvent pointer) => Write("enter", pointer);

    public void OnHoverEnd(PointerEvent pointer) => Write("exit", pointer);

    private void Write(string kind, PointerEvent pointer)
    {
        LastPointerId = pointer.PointerId;
        Journal.Add($"{Label}:{kind}");
    }
}
