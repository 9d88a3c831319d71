namespace Orvanta.Game.Core.Events;

/// <summary>A subscriber to events of record type T.</summary>
public interface ZBEventListener<in T> : ZBEventListenerBase
{
    void OnZBEvent(T eventType);
}
