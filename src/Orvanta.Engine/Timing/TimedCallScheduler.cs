/*
 * Calls parameterless void methods of behaviours, found by name, when the game clock reaches their
 * tick. Schedule resolves the name through a static cache and queues a TimedCall, reusing a spare
 * one if it can. Cancelling only marks the record and lowers the owner's PendingTimedCalls.
 * RunFrame calls what is due, then takes the marked records out of the list and puts them on the
 * spare stack.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Timing;

/// <summary>Calls by operation name after a delay in scaled game time, once or repeating.</summary>
public sealed class TimedCallScheduler
{
    /// <summary>
    /// Keyed by the owner's runtime type. A name that was not found is cached as null, so asking
    /// again fails without a new search.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> s_operations = new();
    /// <summary>
    /// The generic Open, closed in FindOperation over the type that declares the method.
    /// </summary>
    private static readonly MethodInfo s_open = typeof(TimedCallScheduler).GetMethod(nameof(Open), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly GameClock _clock;
    private readonly Action<Behaviour, Exception> _onFailure;
    private readonly List<TimedCall> _calls = [];
    private readonly Stack<TimedCall> _spare = new();

    internal TimedCallScheduler(GameClock clock, Action<Behaviour, Exception> onFailure)
    {
        _clock = clock;
        _onFailure = onFailure;
    }

    public int Count => _calls.Count;

    internal void Schedule(Behaviour owner, string operationName, float delay, float interval)
    {
        // Resolved first, so an unknown name throws before the owner's count or the list changes.
        var action = s_operations.GetOrAdd((owner.GetType(), operationName), static key => FindOperation(key.Item1, key.Item2))
            ?? throw new ArgumentException(
                $"'{owner.GetType().FullName}' has no parameterless operation named '{operationName}' to call later.",
                nameof(operationName));
        owner.PendingTimedCalls++;
        var call = _spare.Count > 0 ? _spare.Pop() : new TimedCall();
        // A negative delay counts as zero. Even then the call waits for a RunFrame, never running
        // inside Schedule.
        _calls.Add(call.Set(owner, operationName, action, _clock.Ticks + GameClock.ToTicks(Math.Max(0f, delay)), interval));
    }

    /// <summary>
    /// A null name cancels every pending call of the owner.
    /// </summary>
    internal void CancelAll(Behaviour owner, string? operationName)
    {
        if (owner.PendingTimedCalls == 0)
        {
            return;
        }
        foreach (var call in _calls)
        {
            // Records already cancelled are skipped, or the owner's count would drop twice for one
            // call.
            if (!call.IsCancelled && ReferenceEquals(call.Owner, owner) && (operationName is null || call.OperationName == operationName))
            {
                Cancel(call);
            }
        }
    }

    internal bool IsPending(Behaviour owner, string operationName)
    {
        if (owner.PendingTimedCalls == 0)
        {
            return false;
        }
        foreach (var call in _calls)
        {
            if (!call.IsCancelled && ReferenceEquals(call.Owner, owner) && call.OperationName == operationName)
            {
                return true;
            }
        }
        return false;
    }

    internal void RunFrame()
    {
        var now = _clock.Ticks;
        // Calls that an operation schedules land past this count and wait for the next frame, even
        // with no delay.
        var count = _calls.Count;
        for (var i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.IsCancelled || now < call.DueAt)
            {
                continue;
            }
            if (call.Interval < 0f)
            {
                // Cancelled before it runs, so the operation no longer sees itself as pending and
                // can schedule its own name again.
                Cancel(call);
            }
            else
            {
                // Counted from the due tick, not from now, so late frames add no drift. With an
                // interval of 100, a call due at 1000 that runs at 1250 is next due at 1100, and
                // so runs again in the next frame. Moving it before the call keeps a failing
                // operation repeating.
                call.DueAt += call.IntervalTicks;
            }
            try
            {
                call.Action(call.Owner);
            }
            catch (Exception ex)
            {
                // The owner is still set even if the operation cancelled its own call, because
                // records are cleared only in the pass below.
                _onFailure(call.Owner, ex);
            }
        }
        // Moves the kept calls forward in order: A, cancelled B, C becomes A, C with kept at 2,
        // and the one leftover slot is cut off.
        var kept = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.IsCancelled)
            {
                call.Clear();
                _spare.Push(call);
            }
            else
            {
                _calls[kept++] = call;
            }
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    /// <summary>
    /// Callers check IsCancelled first; this lowers the count each time it is called.
    /// </summary>
    private static void Cancel(TimedCall call)
    {
        call.IsCancelled = true;
        call.Owner.PendingTimedCalls--;
    }

    /// <summary>The operation as a delegate that takes its owner, made once per type and name.</summary>
    private static Action<Behaviour>? FindOperation(Type type, string name)
    {
        var method = FindMethod(type, name);
        return method is null ? null : (Action<Behaviour>)s_open.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
    }

    /// <summary>
    /// Binds the method without a target, so one delegate serves all owners. T is the declaring
    /// type, and the cast also accepts owners derived from it.
    /// </summary>
    private static Action<Behaviour> Open<T>(MethodInfo method)
        where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return owner => call((T)owner);
    }

    /// <summary>
    /// Climbs one type at a time because a lookup on a derived type does not return private methods
    /// of its bases. The most derived match wins; a match that returns a value is passed over and
    /// the climb goes on.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var method = t.GetMethod(
                name,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (method is not null && method.ReturnType == typeof(void))
            {
                return method;
            }
        }
        return null;
    }
}
