using System.Runtime.CompilerServices;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Scenes;

/// <summary>
/// The registered scenes, the active one and the scene of objects kept across loads. Loads
/// take effect at the end of the frame in which they were asked for.
/// </summary>
public sealed class SceneDirector
{
    private readonly Runtime _world;
    private readonly Dictionary<string, SceneDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> _backgroundLoads = [];
    private string? _pendingLoad;

    internal SceneDirector(Runtime world)
    {
        _world = world;
        Active = new Scene(string.Empty);
        Kept = new Scene("KeptAcrossLoads");
    }

    /// <summary>The scene new objects join.</summary>
    public Scene Active { get; private set; }

    /// <summary>Objects marked to survive scene loads live here.</summary>
    public Scene Kept { get; }

    public string ActiveName => Active.Name;

    public void Register(SceneDefinition definition) => _definitions[definition.Name] = definition;

    public void Register(string name, Action build) => Register(new SceneDefinition(name, build));

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    /// <summary>Replaces the active scene at the end of this frame.</summary>
    public void Load(string name)
    {
        RequireRegistered(name);
        _pendingLoad = name;
    }

    /// <summary>
    /// Replaces the active scene now; for start-up, outside a running frame. A scene with a
    /// preparation step is refused: waiting for it here would block the caller, so it loads with
    /// <see cref="LoadInBackground"/>.
    /// </summary>
    public void LoadNow(string name)
    {
        var definition = RequireRegistered(name);
        if (definition.Prepare is not null)
        {
            throw new InvalidOperationException($"Scene '{name}' prepares in the background; load it with LoadInBackground.");
        }
        Swap(definition);
    }

    /// <summary>Starts preparing a scene; it replaces the active one once prepared and allowed to activate.</summary>
    public SceneLoadOperation LoadInBackground(string name)
    {
        var definition = RequireRegistered(name);
        SceneLoadOperation operation;
        if (definition.Prepare is null)
        {
            operation = new SceneLoadOperation(name, null, null);
        }
        else
        {
            var reporter = new PreparationProgress();
            var task = Task.Run(() => definition.Prepare(reporter, CancellationToken.None));
            operation = new SceneLoadOperation(name, task, reporter.Read);
        }
        _backgroundLoads.Add(operation);
        return operation;
    }

    /// <summary>The first active component of type T in the loaded scenes (subclasses and interfaces count).</summary>
    public T? FindFirst<T>(bool includeInactive = false)
        where T : class =>
        FindFirstIn<T>(Active, includeInactive) ?? FindFirstIn<T>(Kept, includeInactive);

    /// <summary>Every component of type T in the loaded scenes, active scene first, in creation order.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        FindAllIn(Active, results, includeInactive);
        FindAllIn(Kept, results, includeInactive);
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var scene in Loaded())
        {
            foreach (var sceneObject in scene.Objects)
            {
                if (sceneObject.Name == name && sceneObject.ActiveInTree)
                {
                    return sceneObject;
                }
            }
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in Loaded())
        {
            foreach (var sceneObject in scene.Objects)
            {
                if (sceneObject.Tag == tag && sceneObject.ActiveInTree)
                {
                    return sceneObject;
                }
            }
        }
        return null;
    }

    internal void Persist(SceneObject root)
    {
        if (!ReferenceEquals(root.Scene, Kept) && !root.IsTemplate)
        {
            root.MoveTo(Kept, template: false);
        }
    }

    internal void EndOfFrame()
    {
        for (var i = _backgroundLoads.Count - 1; i >= 0; i--)
        {
            var operation = _backgroundLoads[i];
            operation.Poll();
            if (operation.Error is not null)
            {
                _world.ReportError($"Loading scene '{operation.SceneName}' failed: {operation.Error.Message}", operation.Error);
                _backgroundLoads.RemoveAt(i);
            }
            else if (operation.AllowActivation && operation.IsPrepared && _pendingLoad is null)
            {
                _backgroundLoads.RemoveAt(i);
                Swap(_definitions[operation.SceneName]);
                operation.Complete();
                return;
            }
        }
        if (_pendingLoad is not null)
        {
            var name = _pendingLoad;
            _pendingLoad = null;
            Swap(_definitions[name]);
        }
    }

    internal IEnumerable<Scene> Loaded()
    {
        yield return Active;
        yield return Kept;
    }

    private void Swap(SceneDefinition definition)
    {
        _world.DestroySceneNow(Active);
        Active = new Scene(definition.Name);
        _world.Build(definition.Build);
    }

    private SceneDefinition RequireRegistered(string name) =>
        _definitions.TryGetValue(name, out var definition)
            ? definition
            : throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));

    // Index loops: foreach over the read-only views would box their enumerators on every search.
    // A few searches a run walk the whole scene: optimised at once, since a loop that gets hot in code
    // not yet optimised is compiled again in the middle of the frame that runs it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static T? FindFirstIn<T>(Scene scene, bool includeInactive)
        where T : class
    {
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var sceneObject = objects[i];
            if (!includeInactive && !sceneObject.ActiveInTree)
            {
                continue;
            }
            var components = sceneObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is T match && !components[c].IsDestroyed)
                {
                    return match;
                }
            }
        }
        return null;
    }

    // A run start walks the whole scene with it a few times a run, too seldom to be optimised by use.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FindAllIn<T>(Scene scene, List<T> results, bool includeInactive)
        where T : class
    {
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var sceneObject = objects[i];
            if (!includeInactive && !sceneObject.ActiveInTree)
            {
                continue;
            }
            var components = sceneObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is T match && !components[c].IsDestroyed)
                {
                    results.Add(match);
                }
            }
        }
    }

    private sealed class PreparationProgress : IProgress<float>
    {
        private float _value;

        public void Report(float value) => Volatile.Write(ref _value, value);

        public float Read() => Volatile.Read(ref _value);
    }
}
