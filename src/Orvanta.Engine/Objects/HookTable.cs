using System.Collections.Concurrent;
using System.Reflection;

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
    }

    public bool HasFirstFrame { get; }

    public bool HasFrame { get; }

    public bool HasPhysicsStep { get; }

    public bool HasLateFrame { get; }

    public static HookTable For(Type type) => s_tables.GetOrAdd(type, static t => new HookTable(t));

    private static bool Overrides(Type type, string hook)
    {
        var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
