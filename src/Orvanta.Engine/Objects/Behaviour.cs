using Orvanta.Engine.Hosting;
using Orvanta.Engine.Timing;

namespace Orvanta.Engine.Objects;

/// <summary>
/// A component with a lifecycle. The engine calls, per component and in this order:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the component first exists in an active object of a
/// scene (templates never run; an inactive object defers it until it is activated; a scene or a
/// template copy calls it only after the whole scene or copy has been built).</item>
/// <item><see cref="OnEnabled"/> each time it becomes enabled in an active object.</item>
/// <item><see cref="OnFirstFrame"/> once, at the start of the first frame in which it is enabled,
/// before its first <see cref="OnFrame"/>.</item>
/// <item>Each frame: <see cref="OnPhysicsStep"/> per fixed step (with contact hooks), then
/// <see cref="OnFrame"/>, its routines and timed calls, then <see cref="OnLateFrame"/>.</item>
/// <item><see cref="OnDisabled"/> when disabled, deactivated or about to be destroyed.</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame in which destruction was asked for.</item>
/// </list>
/// Routines stop when the object is deactivated or destroyed; timed calls stop when it is destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            World.Current?.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsLive { get; set; }

    internal int RunningRoutines { get; set; }

    internal int PendingTimedCalls { get; set; }

    internal HookTable Hooks { get; } = null!;

    protected Behaviour() => Hooks = HookTable.For(GetType());

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => World.Require().Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Current?.Routines.StopAll(this);

    /// <summary>Calls the parameterless operation named <paramref name="operationName"/> after a delay in scaled game time.</summary>
    public void Invoke(string operationName, float delay) => World.Require().TimedCalls.Schedule(this, operationName, delay, -1f);

    /// <summary>Calls the operation after a delay, then again every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string operationName, float delay, float interval)
    {
        if (interval <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeating call needs an interval above zero.");
        }
        World.Require().TimedCalls.Schedule(this, operationName, delay, interval);
    }

    /// <summary>Cancels every timed call of this component.</summary>
    public void CancelInvokes() => World.Current?.TimedCalls.CancelAll(this, null);

    public void CancelInvoke(string operationName) => World.Current?.TimedCalls.CancelAll(this, operationName);

    public bool IsInvokePending(string operationName) =>
        World.Current?.TimedCalls.IsPending(this, operationName) ?? false;

    public bool IsInvokePending() => PendingTimedCalls > 0;

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>The application is about to quit; every live behaviour hears it before destruction.</summary>
    protected internal virtual void OnQuit()
    {
    }

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    protected internal virtual void OnAppPause(bool paused)
    {
    }
}
