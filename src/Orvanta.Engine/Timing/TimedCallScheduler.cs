using System.Collections.Concurrent;
using System.Reflection;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Timing;

/// <summary>Calls by operation name after a delay in scaled game time, once or repeating.</summary>
public sealed class TimedCallScheduler
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    private readonly GameClock _clock;
    private readonly Action<Behaviour, Exception> _onFailure;
    private readonly List<TimedCall> _calls = [];

    internal TimedCallScheduler(GameClock clock, Action<Behaviour, Exception> onFailure)
    {
        _clock = clock;
        _onFailure = onFailure;
    }

    public int Count => _calls.Count;

    internal void Schedule(Behaviour owner, string operationName, float delay, float interval)
    {
        var method = s_methods.GetOrAdd((owner.GetType(), operationName), static key => FindOperation(key.Item1, key.Item2))
            ?? throw new ArgumentException(
                $"'{owner.GetType().FullName}' has no parameterless operation named '{operationName}' to call later.",
                nameof(operationName));
        var action = method.CreateDelegate<Action>(owner);
        owner.PendingTimedCalls++;
        _calls.Add(new TimedCall(owner, operationName, action, _clock.ElapsedPrecise + Math.Max(0f, delay), interval));
    }

    internal void CancelAll(Behaviour owner, string? operationName)
    {
        if (owner.PendingTimedCalls == 0)
        {
            return;
        }
        foreach (var call in _calls)
        {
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
        var now = _clock.ElapsedPrecise;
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
                Cancel(call);
            }
            else
            {
                call.DueAt += call.Interval;
            }
            try
            {
                call.Action();
            }
            catch (Exception ex)
            {
                _onFailure(call.Owner, ex);
            }
        }
        _calls.RemoveAll(static c => c.IsCancelled);
    }

    private static void Cancel(TimedCall call)
    {
        call.IsCancelled = true;
        call.Owner.PendingTimedCalls--;
    }

    private static MethodInfo? FindOperation(Type type, string name)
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
