/*
 * Records, once per behaviour type, which frame and contact hooks the type overrides. The
 * Behaviour constructor calls For with its run-time type, and the reflection happens only when
 * that type has no table yet. Behaviours of one type then share one table, which does not change
 * after construction.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Orvanta.Engine.Physics;

namespace Orvanta.Engine.Objects;

/// <summary>Which per-frame hooks a behaviour type overrides, so the loop skips the empty ones.</summary>
internal sealed class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookTable> s_tables = new();

    private HookTable(Type type)
    {
        HasFirstFrame = Overrides(type, nameof(Behaviour.OnFirstFrame));
        HasFrame = Overrides(type, nameof(Behaviour.OnFrame));
        HasPhysicsStep = Overrides(type, nameof(Behaviour.OnPhysicsStep));
        HasLateFrame = Overrides(type, nameof(Behaviour.OnLateFrame));
        // The parameter types must match the hook's signature exactly. Otherwise the lookup finds
        // nothing and the flag stays false, with no error.
        HasCollisionBegin2D = Overrides(type, nameof(Behaviour.OnCollisionBegin2D), typeof(Contact2D));
        HasCollisionEnd2D = Overrides(type, nameof(Behaviour.OnCollisionEnd2D), typeof(Contact2D));
        HasTriggerBegin2D = Overrides(type, nameof(Behaviour.OnTriggerBegin2D), typeof(Collider2D));
        HasTriggerEnd2D = Overrides(type, nameof(Behaviour.OnTriggerEnd2D), typeof(Collider2D));
        HasCollisionBegin3D = Overrides(type, nameof(Behaviour.OnCollisionBegin3D), typeof(Contact3D));
        HasCollisionEnd3D = Overrides(type, nameof(Behaviour.OnCollisionEnd3D), typeof(Contact3D));
        HasTriggerBegin3D = Overrides(type, nameof(Behaviour.OnTriggerBegin3D), typeof(Collider3D));
        HasTriggerEnd3D = Overrides(type, nameof(Behaviour.OnTriggerEnd3D), typeof(Collider3D));
    }

    public bool HasFirstFrame { get; }

    public bool HasFrame { get; }

    public bool HasPhysicsStep { get; }

    public bool HasLateFrame { get; }

    public bool HasCollisionBegin2D { get; }

    public bool HasCollisionEnd2D { get; }

    public bool HasTriggerBegin2D { get; }

    public bool HasTriggerEnd2D { get; }

    public bool HasCollisionBegin3D { get; }

    public bool HasCollisionEnd3D { get; }

    public bool HasTriggerBegin3D { get; }

    public bool HasTriggerEnd3D { get; }

    /// <summary>
    /// Threads racing on a new type may each build a table, but GetOrAdd keeps one and returns it
    /// to all.
    /// </summary>
    public static HookTable For(Type type) => s_tables.GetOrAdd(type, static t => new HookTable(t));

    private static bool Overrides(Type type, string hook, params Type[] parameters)
    {
        // NonPublic is needed because the hooks are protected internal. An empty parameter list
        // selects the parameterless method.
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // The lookup finds the most derived version, so an override inherited from an intermediate
        // base class counts too. Only a hook still declared by Behaviour itself, whose body is
        // empty, gives false.
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
