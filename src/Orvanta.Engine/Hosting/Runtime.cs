using System.Numerics;
using System.Runtime.ExceptionServices;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Content;
using Orvanta.Engine.Device;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Input;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Randomness;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Scenes;
using Orvanta.Engine.Storage;
using Orvanta.Engine.Timing;
using Orvanta.Engine.UI;

namespace Orvanta.Engine.Hosting;

/// <summary>
/// One running game: its scenes, objects, clock, routines and systems, and the frame loop.
/// Each frame: input, pointer routing, first-frame hooks, physics steps (fixed, scaled) with
/// contacts, per-frame hooks, routines, timed calls and delayed destruction, late-frame hooks,
/// systems after the late frame, main-thread callbacks, then end-of-frame destruction and scene swap.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Component> _pendingActivation = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<EngineObject> _destroying = [];
    private readonly List<(EngineObject Target, double DueAt)> _delayedDestroys = [];
    private readonly Dictionary<FramePhase, List<IFrameSystem>> _systems = [];
    private readonly List<IPhysicsSimulation> _simulations = [];
    private readonly Stack<List<(SceneObject Object, bool WasActive)>> _subtreeLists = new();
    private readonly Lazy<ApplicationInfo> _application;
    private readonly Lazy<PreferenceStore> _preferences;
    private readonly Lazy<CredentialStore> _credentials;
    private readonly Lazy<DeviceInfo> _device;
    private int _batchDepth;
    private bool _anyBehaviourDestroyed;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        GameTime = new GameClock();
        Routines = new RoutineRunner(GameTime, ReportHookFailure);
        TimedCalls = new TimedCallScheduler(GameTime, ReportHookFailure);
        Scenes = new SceneDirector(this);
        MainThread = new MainThreadQueue();
        Console = new DebugConsole();
        Random = Options.Seed is { } seed ? new GameRandom(seed) : GameRandom.FromEntropy();
        Network = new NetworkStatus(Options.Offline);
        Vibration = new Vibration();
        Bridge = new PlatformBridge();
        _application = new Lazy<ApplicationInfo>(() =>
            new ApplicationInfo(ApplicationInfo.ResolveDataFolder(Options.DataFolder), Options.Version, Console));
        _preferences = new Lazy<PreferenceStore>(() => new PreferenceStore(Application.DataFolder, Console));
        _credentials = new Lazy<CredentialStore>(() => new CredentialStore(Application.DataFolder, Console));
        _device = new Lazy<DeviceInfo>(DeviceInfo.FromMachine);
        ErrorReported += (message, _) => Logs.Error(message);
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            _systems[phase] = [];
        }
        Space2D = new Physics2DWorld(this);
        AddSimulation(Space2D);
        Space3D = new Physics3DWorld(this);
        AddSimulation(Space3D);
        UserInput = new InputState();
        AddSystem(FramePhase.UserInput, UserInput);
        UI = new UIInput(this);
        AddSystem(FramePhase.Pointer, UI);
        Current = this;
    }

    /// <summary>The running world, or null when none runs.</summary>
    public static Runtime? Current { get; private set; }

    public RuntimeOptions Options { get; }

    public GameClock GameTime { get; }

    public RoutineRunner Routines { get; }

    public TimedCallScheduler TimedCalls { get; }

    public SceneDirector Scenes { get; }

    public MainThreadQueue MainThread { get; }

    /// <summary>The engine's debug console; sinks decide where lines go.</summary>
    public DebugConsole Logs { get; }

    /// <summary>The one seedable random source.</summary>
    public GameRandom Random { get; }

    public NetworkStatus Network { get; }

    /// <summary>Enabled renderers and cameras, for the desktop to draw.</summary>
    public RenderRegistry Rendering { get; } = new();

    /// <summary>Enabled audio sources and listeners, for the mixer.</summary>
    public SoundRegistry Audio { get; } = new();

    public Vibration Vibration { get; }

    /// <summary>2D bodies, colliders, contacts and queries; stepped after the physics-step hooks.</summary>
    public Physics2DWorld Space2D { get; }

    /// <summary>3D box bodies, colliders, contacts and queries.</summary>
    public Physics3DWorld Space3D { get; }

    /// <summary>Keys, pointer, touches, gamepad and named actions, latched at the start of each frame.</summary>
    public InputState UserInput { get; }

    /// <summary>Pointer routing and focus for the UI widgets.</summary>
    public UIInput UI { get; }

    /// <summary>Desktop stand-ins for the phone's bridge calls (toasts).</summary>
    public PlatformBridge Bridge { get; }

    /// <summary>Data folder, version, identifier, quit and links; made on first use.</summary>
    public ApplicationInfo Application => _application.Value;

    /// <summary>The local preference store, loaded from the data folder on first use.</summary>
    public PreferenceStore Preferences => _preferences.Value;

    /// <summary>Secrets kept apart from the preferences, readable by the user only.</summary>
    public CredentialStore Credentials => _credentials.Value;

    public DeviceInfo Device => _device.Value;

    /// <summary>Assets the game ships, by path.</summary>
    public ResourceLibrary Assets { get; } = new();

    public bool IsQuitting { get; private set; }

    /// <summary>Every failure the world caught and went on from (hook exceptions, failed loads).</summary>
    public event Action<string, Exception?>? ErrorReported;

    public static Runtime Require() =>
        Current ?? throw new InvalidOperationException("No engine world is running: create a host before touching scene objects.");

    public void AddSystem(FramePhase phase, IFrameSystem system) => _systems[phase].Add(system);

    public void AddSimulation(IPhysicsSimulation simulation) => _simulations.Add(simulation);

    /// <summary>Runs one frame of the given real length in seconds.</summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        Current = this;
        GameTime.BeginFrame(unscaledDeltaTime);
        RunSystems(FramePhase.UserInput);
        RunSystems(FramePhase.Pointer);
        RunFirstFrameHooks();
        RunPhysicsSteps();
        RunFrameHooks();
        Routines.RunFrame();
        TimedCalls.RunFrame();
        RunDelayedDestroys();
        RunLateFrameHooks();
        RunSystems(FramePhase.AfterLateFrame);
        Bridge.Update(unscaledDeltaTime);
        MainThread.Drain();
        EndOfFrame();
    }

    /// <summary>The application is quitting: every live behaviour hears it, then everything is destroyed.</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }
        IsQuitting = true;
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _behaviours[i];
            if (behaviour.IsLive)
            {
                Call(behaviour, static b => b.OnQuit());
            }
        }
        DestroySceneNow(Scenes.Active);
        DestroySceneNow(Scenes.Kept);
        if (_preferences.IsValueCreated)
        {
            _preferences.Value.Save();
        }
        if (_credentials.IsValueCreated)
        {
            _credentials.Value.Save();
        }
    }

    /// <summary>Tells every live behaviour that the application lost or regained the foreground.</summary>
    public void SetApplicationPaused(bool paused)
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _behaviours[i];
            if (behaviour.IsLive)
            {
                try
                {
                    behaviour.OnAppPause(paused);
                }
                catch (Exception ex)
                {
                    ReportHookFailure(behaviour, ex);
                }
            }
        }
    }

    public void Dispose()
    {
        if (!IsQuitting)
        {
            Quit();
        }
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    internal void ReportError(string message, Exception? exception) => ErrorReported?.Invoke(message, exception);

    internal void ReportHookFailure(Behaviour behaviour, Exception exception)
    {
        if (Options.ThrowOnHookFailure)
        {
            ExceptionDispatchInfo.Capture(exception).Throw();
        }
        ReportError($"{behaviour.GetType().Name} on '{behaviour.Name}' failed: {exception.Message}", exception);
    }

    internal void Build(Action build)
    {
        _batchDepth++;
        try
        {
            build();
        }
        finally
        {
            EndBatch();
        }
    }

    internal SceneObject Copy(SceneObject original, Vector3? position, SceneObject? parent)
    {
        SceneObject copy = null!;
        Build(() =>
        {
            copy = TemplateCopier.Copy(original, parent?.Scene ?? Scenes.Active);
            if (parent is not null)
            {
                copy.Transform.SetParent(parent.Transform, keepWorld: false);
            }
            if (position is { } at)
            {
                copy.Transform.Position = at;
            }
        });
        return copy;
    }

    internal T CopyComponent<T>(T component, Vector3? position, SceneObject? parent)
        where T : Component
    {
        var original = component.SceneObject;
        var index = IndexOf(original, component);
        var copy = Copy(original, position, parent);
        return (T)copy.Components[index];
    }

    internal void OnComponentAdded(Component component)
    {
        var owner = component.SceneObject;
        if (owner.IsTemplate || owner.Scene is null || !owner.ActiveInTree)
        {
            return;
        }
        if (_batchDepth > 0)
        {
            _pendingActivation.Add(component);
        }
        else
        {
            Activate(component);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour behaviour)
    {
        if (!behaviour.IsCreated || behaviour.IsDestroyed || !behaviour.SceneObject.ActiveInTree)
        {
            return;
        }
        if (behaviour.Enabled && !behaviour.IsLive)
        {
            behaviour.IsLive = true;
            Call(behaviour, static b => b.OnEnabled());
        }
        else if (!behaviour.Enabled && behaviour.IsLive)
        {
            behaviour.IsLive = false;
            Call(behaviour, static b => b.OnDisabled());
        }
    }

    internal void ChangeActive(SceneObject target, bool active)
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
                    if (_batchDepth > 0)
                    {
                        _pendingActivation.Add(components[i]);
                    }
                    else
                    {
                        Activate(components[i]);
                    }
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

    internal void RequestDestroy(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroys.Add((target, GameTime.ElapsedPrecise + delay));
        }
        else
        {
            _destroyQueue.Add(target);
        }
    }

    internal void DestroySceneNow(Scene scene)
    {
        var roots = new List<SceneObject>();
        scene.GetRootObjects(roots);
        foreach (var root in roots)
        {
            DestroyObjectNow(root);
        }
    }

    private void EndBatch()
    {
        _batchDepth--;
        if (_batchDepth > 0)
        {
            return;
        }
        for (var i = 0; i < _pendingActivation.Count; i++)
        {
            var component = _pendingActivation[i];
            if (!component.IsDestroyed && component.SceneObject.ActiveInTree)
            {
                Activate(component);
            }
        }
        _pendingActivation.Clear();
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
            _behaviours.Add(behaviour);
            Call(behaviour, static b => b.OnCreated());
        }
        if (behaviour.Enabled && !behaviour.IsLive && !behaviour.IsDestroyed && behaviour.SceneObject.ActiveInTree)
        {
            behaviour.IsLive = true;
            Call(behaviour, static b => b.OnEnabled());
        }
    }

    private void Deactivate(Behaviour behaviour)
    {
        Routines.StopAll(behaviour);
        if (behaviour.IsLive)
        {
            behaviour.IsLive = false;
            Call(behaviour, static b => b.OnDisabled());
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

    private void RunSystems(FramePhase phase)
    {
        var systems = _systems[phase];
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].RunPhase(this);
        }
    }

    private void RunFirstFrameHooks()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _behaviours[i];
            if (behaviour.IsLive && !behaviour.IsStarted)
            {
                behaviour.IsStarted = true;
                if (behaviour.Hooks.HasFirstFrame)
                {
                    Call(behaviour, static b => b.OnFirstFrame());
                }
            }
        }
    }

    private void RunPhysicsSteps()
    {
        var step = GameTime.FixedStep;
        var steps = 0;
        while (GameTime.StepAccumulator >= step && steps < GameTime.MaxStepsPerFrame)
        {
            GameTime.InPhysicsStep = true;
            try
            {
                var count = _behaviours.Count;
                for (var i = 0; i < count; i++)
                {
                    var behaviour = _behaviours[i];
                    if (behaviour.IsLive && behaviour.IsStarted && behaviour.Hooks.HasPhysicsStep)
                    {
                        Call(behaviour, static b => b.OnPhysicsStep());
                    }
                }
                for (var i = 0; i < _simulations.Count; i++)
                {
                    _simulations[i].Simulate(step);
                }
            }
            finally
            {
                GameTime.InPhysicsStep = false;
            }
            GameTime.StepAccumulator -= step;
            steps++;
        }
        if (GameTime.StepAccumulator >= step)
        {
            GameTime.StepAccumulator %= step;
        }
    }

    private void RunFrameHooks()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _behaviours[i];
            if (behaviour.IsLive && behaviour.IsStarted && behaviour.Hooks.HasFrame)
            {
                Call(behaviour, static b => b.OnFrame());
            }
        }
    }

    private void RunLateFrameHooks()
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = _behaviours[i];
            if (behaviour.IsLive && behaviour.IsStarted && behaviour.Hooks.HasLateFrame)
            {
                Call(behaviour, static b => b.OnLateFrame());
            }
        }
    }

    private void RunDelayedDestroys()
    {
        var now = GameTime.ElapsedPrecise;
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (now >= _delayedDestroys[i].DueAt)
            {
                _destroyQueue.Add(_delayedDestroys[i].Target);
                _delayedDestroys.RemoveAt(i);
            }
        }
    }

    private void EndOfFrame()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroying.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var target in _destroying)
            {
                DestroyNow(target);
            }
            _destroying.Clear();
        }
        Scenes.EndOfFrame();
        if (_anyBehaviourDestroyed)
        {
            _behaviours.RemoveAll(static b => b.IsDestroyed);
            _anyBehaviourDestroyed = false;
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
                Deactivate(behaviour);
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
            Deactivate(behaviour);
            TimedCalls.CancelAll(behaviour, null);
            if (behaviour.IsCreated)
            {
                Call(behaviour, static b => b.OnDestroyed());
            }
            _anyBehaviourDestroyed = true;
        }
        component.SceneObject.RemoveComponent(component);
        component.MarkDestroyed();
    }

    private void Call(Behaviour behaviour, Action<Behaviour> hook)
    {
        try
        {
            hook(behaviour);
        }
        catch (Exception ex)
        {
            ReportHookFailure(behaviour, ex);
        }
    }

    private static int IndexOf(SceneObject owner, Component component)
    {
        var components = owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], component))
            {
                return i;
            }
        }
        throw new ArgumentException($"The component is not on '{owner.Name}'.", nameof(component));
    }
}
