using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Hosting;

/// <summary>
/// The per-frame hooks, one list per kind, so each walk visits only the behaviours that override
/// that hook. Every list keeps registration order, which is the order the hooks are called in.
/// A behaviour registered during a walk joins at the next walk; one destroyed leaves every list
/// at the end of the frame and is skipped until then, since it is no longer live. One unlisted
/// (a copy renewed to start over) is skipped at once and may be registered again, at the end.
/// </summary>
internal sealed class FrameHooks(HookCaller caller)
{
    private static readonly Predicate<Behaviour> s_isDestroyed = static b => b.IsDestroyed;
    private static readonly Predicate<Behaviour> s_isStarted = static b => b.IsStarted;

    private readonly HookList _all = new();
    private readonly HookList _unstarted = new();
    private readonly HookList _physicsStep = new();
    private readonly HookList _frame = new();
    private readonly HookList _lateFrame = new();
    private bool _anyDestroyed;

    // Most unstarted behaviours sit in switched-off pool copies for the whole run; their list is
    // walked again only once one may start (a registration, or a behaviour coming to life).
    private bool _unstartedMayStart;

    /// <summary>Called once, when the behaviour is created.</summary>
    public void Register(Behaviour behaviour)
    {
        _all.Add(behaviour);
        _unstarted.Add(behaviour);
        _unstartedMayStart = true;
        var hooks = behaviour.Hooks;
        if (hooks.HasPhysicsStep)
        {
            _physicsStep.Add(behaviour);
        }
        if (hooks.HasFrame)
        {
            _frame.Add(behaviour);
        }
        if (hooks.HasLateFrame)
        {
            _lateFrame.Add(behaviour);
        }
    }

    public void NoteDestroyed() => _anyDestroyed = true;

    /// <summary>A behaviour came to life: if it has not started yet, the next first-frame walk starts it.</summary>
    public void NoteLive() => _unstartedMayStart = true;

    /// <summary>Takes the behaviour off every list, as destruction would, so it can be registered anew.</summary>
    public void Unlist(Behaviour behaviour)
    {
        behaviour.Listing++;
        _anyDestroyed = true;
    }

    /// <summary>Starts every live behaviour that has not started yet; one that is not live waits for a later frame.</summary>
    public void RunFirstFrame()
    {
        if (!_unstartedMayStart)
        {
            return;
        }
        _unstartedMayStart = false;
        _unstarted.Flush();
        var count = _unstarted.Count;
        var anyStarted = false;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _unstarted[i];
            if (behaviour is { IsLive: true, IsStarted: false })
            {
                behaviour.IsStarted = true;
                anyStarted = true;
                if (behaviour.Hooks.HasFirstFrame)
                {
                    caller.Call(behaviour, static b => b.OnFirstFrame());
                }
            }
        }
        if (anyStarted)
        {
            _unstarted.RemoveWhere(s_isStarted);
        }
    }

    public void RunPhysicsStep() => RunStarted(_physicsStep, static b => b.OnPhysicsStep());

    public void RunFrame() => RunStarted(_frame, static b => b.OnFrame());

    public void RunLateFrame() => RunStarted(_lateFrame, static b => b.OnLateFrame());

    /// <summary>Calls an application hook (quit, pause) on every live behaviour, started or not.</summary>
    public void TellLive<T>(T argument, Action<Behaviour, T> hook)
    {
        _all.Flush();
        var count = _all.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _all[i];
            if (behaviour is { IsLive: true })
            {
                caller.Call(behaviour, argument, hook);
            }
        }
    }

    /// <summary>Drops the behaviours destroyed or unlisted since the last call; runs between frames.</summary>
    public void DropDestroyed()
    {
        if (!_anyDestroyed)
        {
            return;
        }
        _anyDestroyed = false;
        _all.RemoveWhere(s_isDestroyed);
        _unstarted.RemoveWhere(s_isDestroyed);
        _physicsStep.RemoveWhere(s_isDestroyed);
        _frame.RemoveWhere(s_isDestroyed);
        _lateFrame.RemoveWhere(s_isDestroyed);
    }

    private void RunStarted(HookList list, Action<Behaviour> hook)
    {
        list.Flush();
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = list[i];
            if (behaviour is { IsLive: true, IsStarted: true })
            {
                caller.Call(behaviour, hook);
            }
        }
    }
}
