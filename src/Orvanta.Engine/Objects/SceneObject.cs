using System.Runtime.CompilerServices;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Scenes;

namespace Orvanta.Engine.Objects;

/// <summary>
/// A named object in a scene with a transform and components. A template is a scene object
/// that lives outside every scene and never runs; copies of it do.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    /// <summary>Creates an active object in the world's active scene.</summary>
    public SceneObject(string name = "Object")
        : this(name, Runtime.Require().Scenes.Active)
    {
    }

    private SceneObject(string name, Scene? scene)
        : base(name)
    {
        Transform = new Transform(this);
        if (scene is null)
        {
            IsTemplate = true;
        }
        else
        {
            scene.Add(this);
        }
    }

    /// <summary>Creates a template: an object outside every scene whose components never run.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public SaveFlags Flags { get; set; }

    public Scene? Scene { get; internal set; }

    /// <summary>Where the object joined its scene's list; it can only have moved down since.</summary>
    internal int SceneIndex { get; set; }

    public bool IsTemplate { get; internal set; }

    /// <summary>Set while the object holds the identities and scene place of a renewal still to come.</summary>
    internal bool IdentitiesReserved { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveFlag => _activeSelf;

    public bool ActiveInTree
    {
        get
        {
            if (IsTemplate || IsDestroyed)
            {
                return false;
            }
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.Owner._activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Creates a child in the same scene (or template) as this object.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name, Scene);
        child.Transform.SetParent(Transform, keepWorld: false);
        return child;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        var world = Runtime.Current;
        if (world is null || IsTemplate)
        {
            _activeSelf = active;
            return;
        }
        world.ChangeActive(this, active);
    }

    /// <summary>
    /// Switches the object off at the end of this frame (or of the frame in which <paramref name="delay"/>
    /// has passed), where a destruction asked for now would take effect: it leaves play as a destroyed
    /// object does, yet stays to be renewed (<see cref="Renew"/>).
    /// </summary>
    public void SetInactiveAtEndOfFrame(float delay = 0f)
    {
        if (Runtime.Current is { } world && !IsTemplate && !IsDestroyed)
        {
            world.RequestSwitchOff(this, delay);
        }
        else
        {
            _activeSelf = false;
        }
    }

    /// <summary>Marks the object (its root, really) to stay when another scene is loaded.</summary>
    public void KeepAcrossSceneLoads()
    {
        var root = Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        Runtime.Require().Scenes.Persist(root.Owner);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.", nameof(type));
        }
        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    /// <summary>The first component of type T (subclasses and interfaces count), enabled or not.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>This object's component of type T, else the first found depth-first among active descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInTree && !IsTemplate)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.Owner._activeSelf)
            {
                continue;
            }
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }
        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.Owner.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.Owner.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>A descendant by slash-separated path of names, e.g. "Canvas/MainActionButton".</summary>
    public SceneObject? FindChild(string path) => Transform.Find(path)?.Owner;

    /// <summary>Copies a template (or a live object) with its children and components into the active scene.</summary>
    public static SceneObject Copy(SceneObject original, System.Numerics.Vector3? position = null, SceneObject? parent = null) =>
        Runtime.Require().Copy(original, position, parent);

    /// <summary>
    /// Makes an earlier copy of <paramref name="original"/> a new copy again, in place: its behaviours
    /// end as if destroyed and start over as a new copy's do (the same frame of their first update, the
    /// same place in the order of hooks), with every field as the copy would have it. Children added
    /// to it after it was made are destroyed; a copy that no longer has the template's shape otherwise
    /// is destroyed and a new one made. The result is the one to use.
    /// </summary>
    // Called in bursts once a run: optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SceneObject Renew(SceneObject copy, SceneObject original, System.Numerics.Vector3? position = null, SceneObject? parent = null) =>
        Runtime.Require().Renew(copy, original, position, parent);

    /// <summary>
    /// Gives an earlier copy of <paramref name="original"/> now the identities and the place at the end of
    /// the scene that <see cref="Renew"/> would give it, which a later renewal then keeps: copies renewed
    /// a few at a time over several frames keep the order among themselves and with everything else
    /// that they would have had renewed at once. A copy that cannot be renewed in place is left as it is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ReserveRenewal(SceneObject copy, SceneObject original) => Runtime.Require().ReserveRenewal(copy, original);

    /// <summary>
    /// <see cref="ReserveRenewal"/> for many copies, in order, each switched off first; the scene's list
    /// is closed up once at the end instead of once for every object moved to its end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ReserveRenewals(IReadOnlyList<(SceneObject Copy, SceneObject Original)> renewals) => Runtime.Require().ReserveRenewals(renewals);

    /// <summary>Copies the object that carries <paramref name="component"/> and returns the copy's matching component.</summary>
    public static T Copy<T>(T component, System.Numerics.Vector3? position = null, SceneObject? parent = null)
        where T : Component =>
        Runtime.Require().CopyComponent(component, position, parent);

    internal void AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }
        component.Attach(this);
        _components.Add(component);
        Runtime.Current?.OnComponentAdded(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void SetActiveFlag(bool active) => _activeSelf = active;

    internal void OnParentChanged()
    {
        var parent = Transform.Parent?.Owner;
        if (parent is null || ReferenceEquals(parent.Scene, Scene) && parent.IsTemplate == IsTemplate)
        {
            return;
        }
        MoveTo(parent.Scene, parent.IsTemplate);
    }

    internal void MoveTo(Scene? scene, bool template)
    {
        Scene?.Remove(this);
        IsTemplate = template;
        scene?.Add(this);
        foreach (var child in Transform.Children)
        {
            child.Owner.MoveTo(scene, template);
        }
    }
}
