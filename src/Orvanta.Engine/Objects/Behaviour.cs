using Orvanta.Engine.Hosting;
using Orvanta.Engine.Physics;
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
/// <item>Contact hooks (2D and 3D, collision and trigger, begin and end) inside a physics step,
/// or at once when a touching collider is disabled, deactivated or destroyed.</item>
/// <item><see cref="OnDisabled"/> when disabled, deactivated or about to be destroyed.</item>
/// <item><see cref="OnDestroyed"/> once, at the end of the frame in which destruction was asked for.</item>
/// </list>
/// Each kind of hook reaches behaviours in the order they were created; one created or first enabled
/// after this frame's first-frame hooks starts in the next frame.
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
            Runtime.Current?.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsRunning => _enabled && !IsDestroyed && SceneObject.ActiveInTree;

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsLive { get; set; }

    /// <summary>Counts the behaviour's registrations with the frame hooks; an entry made under an older one is stale.</summary>
    internal int Listing { get; set; }

    /// <summary>Set while the behaviour holds hook entries made ahead for the renewal of its copy still to come.</summary>
    internal bool HooksReserved { get; set; }

    internal int RunningRoutines { get; set; }

    internal int PendingTimedCalls { get; set; }

    internal HookTable Hooks { get; } = null!;

    protected Behaviour() => Hooks = HookTable.For(GetType());

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => Runtime.Require().Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Current?.Routines.StopAll(this);

    /// <summary>Calls the parameterless operation named <paramref name="operationName"/> after a delay in scaled game time.</summary>
    public void Invoke(string operationName, float delay) => Runtime.Require().TimedCalls.Schedule(this, operationName, delay, -1f);

    /// <summary>Calls the operation after a delay, then again every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string operationName, float delay, float interval)
    {
        if (interval <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "A repeating call needs an interval above zero.");
        }
        Runtime.Require().TimedCalls.Schedule(this, operationName, delay, interval);
    }

    /// <summary>Cancels every timed call of this component.</summary>
    public void CancelInvokes() => Runtime.Current?.TimedCalls.CancelAll(this, null);

    public void CancelInvoke(string operationName) => Runtime.Current?.TimedCalls.CancelAll(this, operationName);

    public bool IsInvokePending(string operationName) =>
        Runtime.Current?.TimedCalls.IsPending(this, operationName) ?? false;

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

    /// <summary>A solid 2D contact of this object started (sent to every behaviour on both objects).</summary>
    protected internal virtual void OnCollisionBegin2D(Contact2D collision)
    {
    }

    /// <summary>A solid 2D contact of this object stopped, or one side left the world.</summary>
    protected internal virtual void OnCollisionEnd2D(Contact2D collision)
    {
    }

    /// <summary>A 2D contact in which either side is a trigger started.</summary>
    protected internal virtual void OnTriggerBegin2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerEnd2D(Collider2D other)
    {
    }

    protected internal virtual void OnCollisionBegin3D(Contact3D collision)
    {
    }

    protected internal virtual void OnCollisionEnd3D(Contact3D collision)
    {
    }

    protected internal virtual void OnTriggerBegin3D(Collider3D other)
    {
    }

    protected internal virtual void OnTriggerEnd3D(Collider3D other)
    {
    }
}
