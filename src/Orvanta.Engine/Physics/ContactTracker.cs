using System.Numerics;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>
/// Keeps the touching pairs between steps and turns their changes into begin and end events,
/// so each contact begins once and ends once. Pair records and events are reused, so a
/// steady scene allocates nothing. The ends caused by a collider leaving (disabled, deactivated,
/// destroyed) wait for the next delivery, so only behaviours still running then hear them,
/// whatever the order in which an object's components are switched off. A collider that leaves
/// while events are being delivered (a pickup switching itself off in its begin hook) has its
/// ends delivered in the same run and cancels its begins that were not delivered yet.
/// </summary>
internal sealed class ContactTracker<TCollider>
    where TCollider : Component
{
    private readonly Dictionary<long, int> _index = [];
    private readonly List<ContactPair<TCollider>> _pairs = [];
    private readonly List<ContactEvent<TCollider>> _events = [];
    private readonly IContactSink<TCollider> _sink;
    private int _stamp;
    private int _cursor = -1;
    private bool _dispatching;

    public ContactTracker(IContactSink<TCollider> sink) => _sink = sink;

    public int Count => _pairs.Count;

    public void BeginStep() => _stamp++;

    /// <summary>Records that the two colliders touch in this step; queues a begin when they did not before.</summary>
    public void Touch(TCollider a, TCollider b, bool isTrigger, Vector3 normal, Vector3 relativeVelocity)
    {
        if (a.InstanceId > b.InstanceId)
        {
            (a, b) = (b, a);
            normal = -normal;
            relativeVelocity = -relativeVelocity;
        }
        var key = KeyOf(a, b);
        if (_index.TryGetValue(key, out var at))
        {
            var pair = _pairs[at];
            pair.Stamp = _stamp;
            pair.Normal = normal;
            pair.RelativeVelocity = relativeVelocity;
            _pairs[at] = pair;
            return;
        }
        _index[key] = _pairs.Count;
        _pairs.Add(new ContactPair<TCollider>
        {
            Key = key,
            A = a,
            B = b,
            IsTrigger = isTrigger,
            Stamp = _stamp,
            Normal = normal,
            RelativeVelocity = relativeVelocity,
        });
        Queue(ContactPhase.Begin, key, a, b, isTrigger, normal, relativeVelocity);
    }

    /// <summary>Ends every pair that was not touched in this step.</summary>
    public void EndUntouched()
    {
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.Stamp != _stamp)
            {
                Queue(ContactPhase.End, pair.Key, pair.A, pair.B, pair.IsTrigger, pair.Normal, pair.RelativeVelocity);
                RemoveAt(i);
            }
        }
    }

    /// <summary>Ends every contact of a collider that is leaving the world; the ends go out with the next delivery.</summary>
    public void Remove(TCollider collider)
    {
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (!ReferenceEquals(pair.A, collider) && !ReferenceEquals(pair.B, collider))
            {
                continue;
            }
            if (!CancelPendingBegin(pair.Key))
            {
                Queue(ContactPhase.End, pair.Key, pair.A, pair.B, pair.IsTrigger, pair.Normal, pair.RelativeVelocity);
            }
            RemoveAt(i);
        }
    }

    public bool AreTouching(TCollider a, TCollider b) => _index.ContainsKey(KeyOf(a, b));

    /// <summary>Delivers the queued events in order, including those queued by the hooks themselves.</summary>
    public void Dispatch()
    {
        if (_dispatching)
        {
            return;
        }
        _dispatching = true;
        try
        {
            for (_cursor = 0; _cursor < _events.Count; _cursor++)
            {
                var contact = _events[_cursor];
                if (!contact.Cancelled)
                {
                    _sink.Deliver(in contact);
                }
            }
        }
        finally
        {
            _events.Clear();
            _cursor = -1;
            _dispatching = false;
        }
    }

    private static long KeyOf(TCollider a, TCollider b)
    {
        int low = a.InstanceId, high = b.InstanceId;
        if (low > high)
        {
            (low, high) = (high, low);
        }
        return ((long)low << 32) | (uint)high;
    }

    private bool CancelPendingBegin(long key)
    {
        for (var i = _events.Count - 1; i > _cursor; i--)
        {
            var contact = _events[i];
            if (contact.Key == key && !contact.Cancelled)
            {
                if (contact.Phase != ContactPhase.Begin)
                {
                    return false;
                }
                contact.Cancelled = true;
                _events[i] = contact;
                return true;
            }
        }
        return false;
    }

    private void Queue(ContactPhase phase, long key, TCollider a, TCollider b, bool isTrigger, Vector3 normal, Vector3 relativeVelocity) =>
        _events.Add(new ContactEvent<TCollider>
        {
            Phase = phase,
            Key = key,
            A = a,
            B = b,
            IsTrigger = isTrigger,
            Normal = normal,
            RelativeVelocity = relativeVelocity,
        });

    private void RemoveAt(int i)
    {
        var last = _pairs.Count - 1;
        _index.Remove(_pairs[i].Key);
        if (i != last)
        {
            var moved = _pairs[last];
            _pairs[i] = moved;
            _index[moved.Key] = i;
        }
        _pairs.RemoveAt(last);
    }
}
