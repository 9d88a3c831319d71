using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;

namespace Orvanta.Engine.Hosting;

/// <summary>
/// Brings behaviours to life and switches them off: the created and enabled hooks when a component
/// lands in an active object of a scene or its object becomes active, the disabled hook when it or
/// an object above it is switched off. Inside a build (a scene or a template copy) activation waits
/// until the whole build exists, so created hooks can find everything the build makes.
/// </summary>
internal sealed class BehaviourActivation(FrameHooks hooks, RoutineRunner routines, HookCaller caller)
{
    private readonly List<Component> _pending = [];
    private readonly Stack<List<(SceneObject Object, bool WasActive)>> _subtreeLists = new();
    private int _batchDepth;

    public void Build(Action build)
    {
        BeginBatch();
        try
        {
            build();
        }
        finally
        {
            EndBatch();
        }
    }

    /// <summary>From here to the matching <see cref="EndBatch"/> activation waits, as inside <see cref="Build"/>.</summary>
    public void BeginBatch() => _batchDepth++;

    public void OnComponentAdded(Component component)
    {
        var owner = component.SceneObject;
        if (owner.IsTemplate || owner.Scene is null || !owner.ActiveInTree)
        {
            return;
        }
        ActivateOrDefer(component);
    }

    public void OnEnabledChanged(Behaviour behaviour)
    {
        if (!behaviour.IsCreated || behaviour.IsDestroyed || !behaviour.SceneObject.ActiveInTree)
        {
            return;
        }
        if (behaviour.Enabled && !behaviour.IsLive)
        {
            behaviour.IsLive = true;
            hooks.NoteLive();
            caller.Call(behaviour, static b => b.OnEnabled());
        }
        else if (!behaviour.Enabled && behaviour.IsLive)
        {
            behaviour.IsLive = false;
            caller.Call(behaviour, static b => b.OnDisabled());
        }
    }

    public void ChangeActive(SceneObject target, bool active)
    {
        var subtree = _subtreeLists.Count > 0 ? _subtreeLists.Pop() : [];
        CollectSubtree(target, subtree);
        target.SetActiveFlag(active);
        foreach (var (sceneObject, wasActive) in subtree)
        {
            var isActive = sceneObject.ActiveInTree;
            if (wasActive == isActive || sceneObject.Scene is null)
            {
                continue;
            }
            var components = sceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (isActive)
                {
                    ActivateOrDefer(components[i]);
                }
                else if (components[i] is Behaviour behaviour)
                {
                    Deactivate(behaviour);
                }
            }
        }
        subtree.Clear();
        _subtreeLists.Push(subtree);
    }

    /// <summary>Stops the behaviour's routines and, if it was live, calls its disabled hook.</summary>
    public void Deactivate(Behaviour behaviour)
    {
        routines.StopAll(behaviour);
        if (behaviour.IsLive)
        {
            behaviour.IsLive = false;
            caller.Call(behaviour, static b => b.OnDisabled());
        }
    }

    private void ActivateOrDefer(Component component)
    {
        if (_batchDepth > 0)
        {
            _pending.Add(component);
        }
        else
        {
            Activate(component);
        }
    }

    public void EndBatch()
    {
        _batchDepth--;
        if (_batchDepth > 0)
        {
            return;
        }
        for (var i = 0; i < _pending.Count; i++)
        {
            var component = _pending[i];
            if (!component.IsDestroyed && component.SceneObject.ActiveInTree)
            {
                Activate(component);
            }
        }
        _pending.Clear();
    }

    private void Activate(Component component)
    {
        if (component is not Behaviour behaviour)
        {
            return;
        }
        if (!behaviour.IsCreated)
        {
            behaviour.IsCreated = true;
            if (behaviour.HooksReserved)
            {
                behaviour.HooksReserved = false;
            }
            else
            {
                hooks.Register(behaviour);
            }
            caller.Call(behaviour, static b => b.OnCreated());
        }
        if (behaviour.Enabled && !behaviour.IsLive && !behaviour.IsDestroyed && behaviour.SceneObject.ActiveInTree)
        {
            behaviour.IsLive = true;
            hooks.NoteLive();
            caller.Call(behaviour, static b => b.OnEnabled());
        }
    }

    private static void CollectSubtree(SceneObject root, List<(SceneObject, bool)> into)
    {
        into.Add((root, root.ActiveInTree));
        var children = root.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectSubtree(children[i].Owner, into);
        }
    }
}
