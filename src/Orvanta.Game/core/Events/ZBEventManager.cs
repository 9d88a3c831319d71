/*
 * Keeps one listener list per event type in a static dictionary. AddListener creates the list on
 * first use, TriggerEvent walks it, and RemoveListener drops it again once it is empty, so a type
 * without listeners has no entry.
 */
namespace Orvanta.Game.Core.Events;

/// <summary>
/// Process-wide, synchronous publish/subscribe keyed by event record type. Listeners are called
/// in registration order; a listener is never registered twice for one type. Main thread only:
/// a listener must not add or remove listeners of the same type while an event is delivered.
/// </summary>
public static class ZBEventManager
{
    private static readonly Dictionary<Type, List<ZBEventListenerBase>> _subscribersList = [];

    public static void AddListener<T>(ZBEventListener<T> listener)
    {
        var type = typeof(T);
        if (!_subscribersList.TryGetValue(type, out var listeners))
        {
            listeners = [];
            _subscribersList[type] = listeners;
        }
        // The new list is already in the dictionary at this point, so the check and the Add below
        // work on the same list.
        if (!SubscriptionExists(type, listener))
        {
            listeners.Add(listener);
        }
    }

    /// <summary>
    /// Throws when the listener is not subscribed, so a caller that is unsure asks
    /// SubscriptionExists first.
    /// </summary>
    public static void RemoveListener<T>(ZBEventListener<T> listener)
    {
        var type = typeof(T);
        if (!_subscribersList.TryGetValue(type, out var listeners))
        {
            throw new ArgumentException(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "Removing listener \"{0}\", but the event type \"{1}\" isn't registered.",
                listener,
                type.Name));
        }
        for (var i = 0; i < listeners.Count; i++)
        {
            if (ReferenceEquals(listeners[i], listener))
            {
                listeners.RemoveAt(i);
                if (listeners.Count == 0)
                {
                    _subscribersList.Remove(type);
                }
                return;
            }
        }
        throw new ArgumentException(
            "Removing listener, but the supplied receiver isn't subscribed to event type \"" + type.Name + "\".");
    }

    /// <summary>
    /// The key is the compile-time T, not the runtime type of the event. The cast below holds
    /// because AddListener files only listeners of T under that key. An exception from one listener
    /// reaches the caller and the later ones are not called.
    /// </summary>
    public static void TriggerEvent<T>(T newEvent)
    {
        if (!_subscribersList.TryGetValue(typeof(T), out var listeners))
        {
            return;
        }
        for (var i = 0; i < listeners.Count; i++)
        {
            ((ZBEventListener<T>)listeners[i]).OnZBEvent(newEvent);
        }
    }

    public static bool SubscriptionExists(Type type, ZBEventListenerBase receiver)
    {
        if (!_subscribersList.TryGetValue(type, out var listeners))
        {
            return false;
        }
        foreach (var listener in listeners)
        {
            // Compared by identity, so two listeners that count as equal can both subscribe.
            if (ReferenceEquals(listener, receiver))
            {
                return true;
            }
        }
        return false;
    }
}
