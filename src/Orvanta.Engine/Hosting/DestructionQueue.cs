using System.Runtime.CompilerServices;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Scenes;
using Orvanta.Engine.Timing;

namespace Orvanta.Engine.Hosting;

/// <summary>
/// Destruction asked for during a frame, carried out at its end (or, for a delay, at the end of
/// the frame in which the delay has passed in scaled time). Destroying an object switches off its
/// behaviours first, then destroys its components, its children and finally the object itself.
/// An object may instead be switched off at that point and kept, for a later renewal.
/// </summary>
internal sealed class DestructionQueue(GameClock clock, BehaviourActivation activation, TimedCallScheduler timedCalls, FrameHooks hooks, HookCaller caller)
{
    private readonly List<(EngineObject Target, bool SwitchOffOnly)> _queue = [];
    private readonly List<(EngineObject Target, bool SwitchOffOnly)> _destroying = [];
    private readonly List<(EngineObject Target, double DueAt, bool SwitchOffOnly)> _delayed = [];

    public void Request(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            _delayed.Add((target, clock.ElapsedPrecise + delay, false));
        }
        else
        {
            _queue.Add((target, false));
        }
    }

    /// <summary>Switches the object off where a destruction asked for now (after the same delay) would take effect.</summary>
    public void RequestSwitchOff(SceneObject target, float delay)
    {
        if (delay > 0f)
        {
            _delayed.Add((target, clock.ElapsedPrecise + delay, true));
        }
        else
        {
            _queue.Add((target, true));
        }
    }

    /// <summary>Queues the delayed requests whose time has come.</summary>
    public void QueueDue()
    {
        var now = clock.ElapsedPrecise;
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            if (now >= _delayed[i].DueAt)
            {
                _queue.Add((_delayed[i].Target, _delayed[i].SwitchOffOnly));
                _delayed.RemoveAt(i);
            }
        }
    }

    /// <summary>Destroys everything queued, including what the destroyed hooks queue in turn.</summary>
    public void DestroyQueued()
    {
        while (_queue.Count > 0)
        {
            _destroying.AddRange(_queue);
            _queue.Clear();
            foreach (var (target, switchOffOnly) in _destroying)
            {
                if (!switchOffOnly)
                {
                    DestroyNow(target);
                }
                else if (target is SceneObject { IsDestroyed: false } sceneObject)
                {
                    sceneObject.SetActive(false);
                }
            }
            _destroying.Clear();
        }
    }

    public void DestroySceneNow(Scene scene)
    {
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        foreach (var root in roots)
        {
            DestroyObjectNow(root);
        }
    }

    /// <summary>
    /// For a copy switched off to be renewed later: stops what the component still had going, as
    /// <see cref="Retire"/> will, and, when the renewal will bring it to life, lists it on the frame
    /// hooks now, where renewing it now would, so renewing it later keeps that place.
    /// </summary>
    // Renewals come in bursts once a run, too seldom to be optimised by use: these are optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ReserveHooks(Component component, bool comesToLife)
    {
        if (component is not Behaviour behaviour)
        {
            return;
        }
        activation.Deactivate(behaviour);
        timedCalls.CancelAll(behaviour, null);
        if (comesToLife && !behaviour.IsDestroyed)
        {
            hooks.Unlist(behaviour);
            // Started again once renewed and live; until then the entries skip it, as it is not live.
            behaviour.IsStarted = false;
            hooks.Register(behaviour);
            behaviour.HooksReserved = true;
        }
    }

    /// <summary>
    /// Ends the life of every behaviour under <paramref name="root"/> as destruction would (switched
    /// off, timed calls cancelled, destroyed hook, off the frame hooks) while the objects stay, so
    /// they can be built again as a new copy.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Retire(SceneObject root)
    {
        var components = root.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
            {
                activation.Deactivate(behaviour);
            }
        }
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is not Behaviour behaviour)
            {
                continue;
            }
            timedCalls.CancelAll(behaviour, null);
            if (behaviour.IsCreated)
            {
                caller.Call(behaviour, static b => b.OnDestroyed());
            }
            if (!behaviour.HooksReserved)
            {
                hooks.Unlist(behaviour);
            }
            behaviour.IsCreated = false;
            behaviour.IsStarted = false;
        }
        var children = root.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            Retire(children[i].Owner);
        }
    }

    private void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case SceneObject sceneObject:
                DestroyObjectNow(sceneObject);
                break;
            case Component component:
                DestroyComponentNow(component);
                break;
        }
    }

    private void DestroyObjectNow(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
        {
            return;
        }
        var components = sceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour behaviour)
            {
                activation.Deactivate(behaviour);
            }
        }
        for (var i = components.Count - 1; i >= 0; i--)
        {
            DestroyComponentNow(components[i]);
        }
        var children = sceneObject.Transform.Children;
        while (children.Count > 0)
        {
            var child = children[^1];
            DestroyObjectNow(child.Owner);
            sceneObject.Transform.DetachChildForDestruction(child);
        }
        sceneObject.Transform.Parent?.DetachChildForDestruction(sceneObject.Transform);
        sceneObject.Scene?.Remove(sceneObject);
        sceneObject.MarkDestroyed();
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        if (component is Behaviour behaviour)
        {
            activation.Deactivate(behaviour);
            timedCalls.CancelAll(behaviour, null);
            if (behaviour.IsCreated)
            {
                caller.Call(behaviour, static b => b.OnDestroyed());
            }
            hooks.NoteDestroyed();
        }
        component.SceneObject.RemoveComponent(component);
        component.MarkDestroyed();
    }
}
