/*
 * Exercises the static event bus: delivery order, repeated registration and the error texts of
 * wrong removals. Listeners write what they hear into a list shared within the test, so one
 * comparison covers both who heard an event and when. The bus outlives a single test, so each test
 * takes off the listeners it added.
 */
using Orvanta.Game.Core.Events;

namespace Orvanta.Game.Tests.Core;

public sealed class EventBusTests
{
    [Fact]
    public void ListenersHearEventsOnceEachInRegistrationOrder()
    {
        var heard = new List<string>();
        var a = new Listener("A", heard);
        var b = new Listener("B", heard);
        a.ZBEventStartListening();
        // The repeated registration must have no effect; otherwise A would appear twice for each
        // event in the list below.
        a.ZBEventStartListening();
        b.ZBEventStartListening();
        try
        {
            ZBEventManager.TriggerEvent(new ZBGameEvent("GameStart"));
            ZBEventManager.TriggerEvent(new ZBGameEvent("GameOver"));
        }
        finally
        {
            a.ZBEventStopListening();
            b.ZBEventStopListening();
        }

        Assert.Equal(["A:GameStart", "B:GameStart", "A:GameOver", "B:GameOver"], heard);
    }

    [Fact]
    public void RemovingTheLastListenerDropsTheTypeAndLaterRemovalsFailWithExactTexts()
    {
        var heard = new List<string>();
        var a = new Listener("A", heard);
        var stranger = new Listener("S", heard);
        ZBEventManager.AddListener<ZBGameEvent>(a);

        var notSubscribed = Assert.Throws<ArgumentException>(() => ZBEventManager.RemoveListener<ZBGameEvent>(stranger));
        Assert.Equal("Removing listener, but the supplied receiver isn't subscribed to event type \"ZBGameEvent\".", notSubscribed.Message);
        // The failed removal of the stranger must leave the real subscription in place.
        Assert.True(ZBEventManager.SubscriptionExists(typeof(ZBGameEvent), a));

        ZBEventManager.RemoveListener<ZBGameEvent>(a);
        // Nobody is subscribed now, so the event must pass without an exception and leave the list
        // empty.
        ZBEventManager.TriggerEvent(new ZBGameEvent("PauseOn"));
        // This text differs from the stranger's because the type's entry went away with its last
        // listener. It quotes the listener through ToString.
        var unknownType = Assert.Throws<ArgumentException>(() => ZBEventManager.RemoveListener<ZBGameEvent>(a));

        Assert.Empty(heard);
        Assert.False(ZBEventManager.SubscriptionExists(typeof(ZBGameEvent), a));
        Assert.Equal("Removing listener \"listener A\", but the event type \"ZBGameEvent\" isn't registered.", unknownType.Message);
    }

    private sealed class Listener(string name, List<string> heard) : ZBEventListener<ZBGameEvent>
    {
        public void OnZBEvent(ZBGameEvent eventType) => heard.Add(name + ":" + eventType.EventName);

        public override string ToString() => "listener " + name;
    }
}
