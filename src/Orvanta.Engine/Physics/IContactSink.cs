namespace Orvanta.Engine.Physics;

/// <summary>Delivers one contact event to the behaviours of both sides.</summary>
internal interface IContactSink<TCollider>
    where TCollider : class
{
    void Deliver(in ContactEvent<TCollider> contact);
}
