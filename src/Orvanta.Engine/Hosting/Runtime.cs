using System.Numerics;
using System.Runtime.CompilerServices;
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
/// One running game: what the game and the tests reach (scenes, clock, routines, physics, input,
/// UI, services) and the order of a frame. Each frame: input, pointer routing, first-frame hooks,
/// physics steps (fixed, scaled) with contacts, per-frame hooks, routines, timed calls and delayed
/// destruction, late-frame hooks, systems after the late frame, main-thread callbacks, then
/// end-of-frame destruction and scene swap. The work of each part lives in its own class.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly RuntimeServices _services;
    private readonly FrameSystems _systems = new();
    private readonly FrameHooks _hooks;
    private readonly BehaviourActivation _activation;
    private readonly DestructionQueue _destruction;
    private readonly PhysicsStepper _physics;
    private readonly Action<Component> _componentAdded;
    private readonly Action<Component, bool> _reserveHooks;
    private readonly List<SceneObject> _addedChildren = [];

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        _services = new RuntimeServices(Options);
        GameTime = new GameClock();
        Routines = new RoutineRunner(GameTime, ReportHookFailure);
        TimedCalls = new TimedCallScheduler(GameTime, ReportHookFailure);
        Scenes = new SceneDirector(this);
        MainThread = new MainThreadQueue();
        ErrorReported += (message, _) => Logs.Error(message);
        var caller = new HookCaller(ReportHookFailure);
        _hooks = new FrameHooks(caller);
        _activation = new BehaviourActivation(_hooks, Routines, caller);
        _destruction = new DestructionQueue(GameTime, _activation, TimedCalls, _hooks, caller);
        _physics = new PhysicsStepper(GameTime, _hooks);
        _componentAdded = _activation.OnComponentAdded;
        _reserveHooks = _destruction.ReserveHooks;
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
    public DebugConsole Logs => _services.Logs;

    /// <summary>The one seedable random source.</summary>
    public GameRandom Random => _services.Random;

    public NetworkStatus Network => _services.Network;

    /// <summary>Enabled renderers and cameras, for the desktop to draw.</summary>
    public RenderRegistry Rendering { get; } = new();

    /// <summary>Enabled audio sources and listeners, for the mixer.</summary>
    public SoundRegistry Audio { get; } = new();

    public Vibration Vibration => _services.Vibration;

    /// <summary>2D bodies, colliders, contacts and queries; stepped after the physics-step hooks.</summary>
    public Physics2DWorld Space2D { get; }

    /// <summary>3D box bodies, colliders, contacts and queries.</summary>
    public Physics3DWorld Space3D { get; }

    /// <summary>Keys, pointer, touches, gamepad and named actions, latched at the start of each frame.</summary>
    public InputState UserInput { get; }

    /// <summary>When set, how the host runs and times the frames; null for the host's own pace.</summary>
    public IFrameDriver? FrameDriver { get; set; }

    /// <summary>Pointer routing and focus for the UI widgets.</summary>
    public UIInput UI { get; }

    /// <summary>Desktop stand-ins for the phone's bridge calls (toasts).</summary>
    public PlatformBridge Bridge => _services.Bridge;

    /// <summary>Data folder, version, identifier, quit and links; made on first use.</summary>
    public ApplicationInfo Application => _services.Application;

    /// <summary>The local preference store, loaded from the data folder on first use.</summary>
    public PreferenceStore Preferences => _services.Preferences;

    /// <summary>Secrets kept apart from the preferences, readable by the user only.</summary>
    public CredentialStore Credentials => _services.Credentials;

    public DeviceInfo Device => _services.Device;

    /// <summary>Assets the game ships, by path.</summary>
    public ResourceLibrary Assets => _services.Assets;

    public bool IsQuitting { get; private set; }

    /// <summary>Every failure the world caught and went on from (hook exceptions, failed loads).</summary>
    public event Action<string, Exception?>? ErrorReported;

    public static Runtime Require() =>
        Current ?? throw new InvalidOperationException("No engine world is running: create a host before touching scene objects.");

    public void AddSystem(FramePhase phase, IFrameSystem system) => _systems.Add(phase, system);

    public void AddSimulation(IPhysicsSimulation simulation) => _physics.Add(simulation);

    /// <summary>Runs one frame of the given real length in seconds.</summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        Current = this;
        GameTime.BeginFrame(unscaledDeltaTime);
        _systems.Run(FramePhase.UserInput, this);
        _systems.Run(FramePhase.Pointer, this);
        _hooks.RunFirstFrame();
        _physics.Run();
        _hooks.RunFrame();
        Routines.RunFrame();
        TimedCalls.RunFrame();
        _destruction.QueueDue();
        _hooks.RunLateFrame();
        _systems.Run(FramePhase.AfterLateFrame, this);
        Bridge.Update(unscaledDeltaTime);
        MainThread.Drain();
        _destruction.DestroyQueued();
        Scenes.EndOfFrame();
        _hooks.DropDestroyed();
    }

    /// <summary>The application is quitting: every live behaviour hears it, then everything is destroyed.</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }
        IsQuitting = true;
        _hooks.TellLive(0, static (b, _) => b.OnQuit());
        _destruction.DestroySceneNow(Scenes.Active);
        _destruction.DestroySceneNow(Scenes.Kept);
        _services.SaveStores();
        FileWriteQueue.WaitUntilWritten();
    }

    /// <summary>Tells every live behaviour that the application lost or regained the foreground.</summary>
    public void SetApplicationPaused(bool paused) => _hooks.TellLive(paused, static (b, p) => b.OnAppPause(p));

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

    /// <summary>Reports a failure in any component's code: a behaviour's like a hook's, others by name.</summary>
    internal void ReportComponentFailure(Component component, Exception exception)
    {
        if (component is Behaviour behaviour)
        {
            ReportHookFailure(behaviour, exception);
        }
        else
        {
            ReportError($"{component.GetType().Name} on '{component.Name}' failed: {exception.Message}", exception);
        }
    }

    /// <summary>Runs a build (a scene or a copy); the created hooks of what it makes run after it.</summary>
    internal void Build(Action build) => _activation.Build(build);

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

    // Renewals come in bursts once a run, too seldom to be optimised by use: these are optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal SceneObject Renew(SceneObject copy, SceneObject original, Vector3? position, SceneObject? parent)
    {
        _addedChildren.Clear();
        if (copy.IsDestroyed || copy.IsTemplate || original.IsDestroyed || IsWithin(parent, copy) || !TemplateRestorer.SameShape(original, copy, _addedChildren))
        {
            EngineObject.Destroy(copy);
            return Copy(original, position, parent);
        }
        copy.SetActive(false);
        // What the copy made under itself while it ran is not part of a new copy: it goes, as it would with the copy.
        foreach (var child in _addedChildren)
        {
            child.SetActive(false);
            child.Transform.SetParent(null, keepWorld: false);
            EngineObject.Destroy(child);
        }
        _addedChildren.Clear();
        _destruction.Retire(copy);
        _activation.BeginBatch();
        try
        {
            copy.Transform.SetParent(null, keepWorld: false);
            TemplateRestorer.Restore(original, copy, parent?.Scene ?? Scenes.Active, _componentAdded);
            if (parent is not null)
            {
                copy.Transform.SetParent(parent.Transform, keepWorld: false);
            }
            if (position is { } at)
            {
                copy.Transform.Position = at;
            }
        }
        finally
        {
            _activation.EndBatch();
        }
        return copy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ReserveRenewals(IReadOnlyList<(SceneObject Copy, SceneObject Original)> renewals)
    {
        // Copies that still run are switched off first: inside the batch no game code may run.
        for (var i = 0; i < renewals.Count; i++)
        {
            if (!renewals[i].Copy.IsDestroyed)
            {
                renewals[i].Copy.SetActive(false);
            }
        }
        var scene = Scenes.Active;
        scene.BeginMoves();
        try
        {
            for (var i = 0; i < renewals.Count; i++)
            {
                ReserveRenewal(renewals[i].Copy, renewals[i].Original);
            }
        }
        finally
        {
            scene.EndMoves();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void ReserveRenewal(SceneObject copy, SceneObject original)
    {
        if (!copy.IsDestroyed && !copy.IsTemplate && !original.IsDestroyed && copy.Scene is not null)
        {
            TemplateRestorer.Reserve(original, copy, copy.Scene, _reserveHooks);
        }
    }

    internal T CopyComponent<T>(T component, Vector3? position, SceneObject? parent)
        where T : Component
    {
        var original = component.SceneObject;
        var index = IndexOf(original, component);
        var copy = Copy(original, position, parent);
        return (T)copy.Components[index];
    }

    internal void OnComponentAdded(Component component) => _activation.OnComponentAdded(component);

    internal void OnBehaviourEnabledChanged(Behaviour behaviour) => _activation.OnEnabledChanged(behaviour);

    internal void ChangeActive(SceneObject target, bool active) => _activation.ChangeActive(target, active);

    internal void RequestDestroy(EngineObject target, float delay) => _destruction.Request(target, delay);

    internal void RequestSwitchOff(SceneObject target, float delay) => _destruction.RequestSwitchOff(target, delay);

    internal void DestroySceneNow(Scene scene) => _destruction.DestroySceneNow(scene);

    private static bool IsWithin(SceneObject? candidate, SceneObject root)
    {
        for (var t = candidate?.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, root.Transform))
            {
                return true;
            }
        }
        return false;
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
