namespace Orvanta.Game.Core.Events;

/// <summary>Shorthands for a listener to join or leave the bus.</summary>
public static class EventRegister
{
    public static void ZBEventStartListening<T>(this ZBEventListener<T> caller) => ZBEventManager.AddListener(caller);

    public static void ZBEventStopListening<T>(this ZBEventListener<T> caller) => ZBEventManager.RemoveListener(caller);
}
