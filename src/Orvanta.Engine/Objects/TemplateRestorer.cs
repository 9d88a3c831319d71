using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text;
using Orvanta.Engine.Scenes;

namespace Orvanta.Engine.Objects;

/// <summary>
/// Puts an earlier copy of a template back into the state a new copy would have, in place: the
/// same values in every field (references into the hierarchy pointing into the copy), run-time
/// state back at what a new component starts with, new identities in the order a copy makes
/// them, and a place at the end of the scene. Lists, arrays and buffers the copy already has are
/// filled again rather than made new, so renewing a copy allocates next to nothing.
/// </summary>
internal static class TemplateRestorer
{
    private static readonly ConcurrentDictionary<Type, TypePlan> s_plans = new();
    private static readonly ConcurrentDictionary<Type, CollectionFill> s_fills = new();
    private static readonly object s_keep = new();

    [ThreadStatic]
    private static Dictionary<object, object>? t_map;

    [ThreadStatic]
    private static List<(Component From, Component To)>? t_pairs;

    private delegate void CollectionFill(object from, object into, Dictionary<object, object> map);

    /// <summary>
    /// True when the copy has the template's shape: the same component types in order and the same
    /// children, after which it may have more (made while it ran), which go into <paramref name="added"/>.
    /// </summary>
    // Renewals come in bursts once a run, too seldom to be optimised by use: these are optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool SameShape(SceneObject original, SceneObject copy, List<SceneObject> added)
    {
        if (!SameComponents(original, copy))
        {
            return false;
        }
        for (var i = 0; i < original.Transform.ChildCount; i++)
        {
            if (!SameShape(original.Transform.GetChild(i).Owner, copy.Transform.GetChild(i).Owner, added))
            {
                return false;
            }
        }
        for (var i = original.Transform.ChildCount; i < copy.Transform.ChildCount; i++)
        {
            added.Add(copy.Transform.GetChild(i).Owner);
        }
        return true;
    }

    /// <summary>True when <paramref name="copy"/> holds the original's components in order and at least its children.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SameComponents(SceneObject original, SceneObject copy)
    {
        var from = original.Components;
        var to = copy.Components;
        if (from.Count != to.Count || original.Transform.ChildCount > copy.Transform.ChildCount)
        {
            return false;
        }
        for (var i = 0; i < from.Count; i++)
        {
            if (from[i].GetType() != to[i].GetType())
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Restores <paramref name="copy"/> (a root, of the template's shape, with no live behaviour)
    /// from <paramref name="original"/> into <paramref name="scene"/>; <paramref name="attached"/>
    /// hears each component in the order a copy attaches them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Restore(SceneObject original, SceneObject copy, Scene scene, Action<Component> attached)
    {
        var map = t_map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = t_pairs ??= [];
        try
        {
            RestoreObject(original, copy, scene, map, pairs, attached);
            foreach (var (from, to) in pairs)
            {
                RestoreFields(from, to, map);
            }
        }
        finally
        {
            map.Clear();
            pairs.Clear();
        }
    }

    /// <summary>
    /// Gives <paramref name="copy"/> now the identities and the place at the end of <paramref name="scene"/>
    /// that restoring it would give, in the same order; a restore later keeps them. <paramref name="reserved"/>
    /// hears each component in the order a restore attaches them, with whether the restored copy will
    /// bring it to life (its object active under the template's flags). It stops where the copy turns
    /// out not to have the template's shape, which a restore then finds too (and makes a new copy).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Reserve(SceneObject original, SceneObject copy, Scene scene, Action<Component, bool> reserved) =>
        _ = Reserve(original, copy, scene, reserved, parentActive: true);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Reserve(SceneObject original, SceneObject copy, Scene scene, Action<Component, bool> reserved, bool parentActive)
    {
        if (!SameComponents(original, copy))
        {
            return false;
        }
        var to = copy.Components;
        Renumber(copy, scene);
        copy.IdentitiesReserved = true;
        var active = parentActive && original.ActiveFlag;
        for (var i = 0; i < to.Count; i++)
        {
            to[i].Renumber();
            reserved(to[i], active);
        }
        for (var i = 0; i < original.Transform.ChildCount; i++)
        {
            if (!Reserve(original.Transform.GetChild(i).Owner, copy.Transform.GetChild(i).Owner, scene, reserved, active))
            {
                return false;
            }
        }
        return true;
    }

    private static void Renumber(SceneObject copy, Scene scene)
    {
        copy.Renumber();
        copy.Scene?.Remove(copy);
        scene.Add(copy);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RestoreObject(
        SceneObject source, SceneObject copy, Scene scene, Dictionary<object, object> map, List<(Component, Component)> pairs, Action<Component> attached)
    {
        var reserved = copy.IdentitiesReserved && ReferenceEquals(copy.Scene, scene);
        copy.IdentitiesReserved = false;
        if (!reserved)
        {
            Renumber(copy, scene);
        }
        copy.Name = source.Name;
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Flags = source.Flags;
        copy.SetActiveFlag(source.ActiveFlag);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        copy.Transform.ForgetCaches();
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        var from = source.Components;
        var to = copy.Components;
        for (var i = 0; i < from.Count; i++)
        {
            var component = to[i];
            if (!reserved)
            {
                component.Renumber();
            }
            component.Name = copy.Name;
            if (from[i] is Behaviour behaviour && component is Behaviour renewed)
            {
                renewed.SetEnabledSilently(behaviour.Enabled);
            }
            map[from[i]] = component;
            pairs.Add((from[i], component));
            attached(component);
        }
        for (var i = 0; i < source.Transform.ChildCount; i++)
        {
            RestoreObject(source.Transform.GetChild(i).Owner, copy.Transform.GetChild(i).Owner, scene, map, pairs, attached);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RestoreFields(Component from, Component to, Dictionary<object, object> map)
    {
        var plan = s_plans.GetOrAdd(from.GetType(), static t => new TypePlan(t));
        plan.CopyValues(from, to);
        plan.ResetValues(plan.Pristine, to);
        plan.RestoreReferences(from, to, map);
    }

    /// <summary>
    /// The value a new copy would take for a field, filled into <paramref name="current"/> where that
    /// is the copy's own; <see cref="s_keep"/> leaves the field as it is. Called from the compiled plans.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static object? RemapInto(object? value, object? current, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
            case string:
                return value;
            case EngineObject or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case StringBuilder:
                if (current is StringBuilder own)
                {
                    own.Clear();
                }
                return s_keep;
            case Array array when current is Array into && !ReferenceEquals(array, into) && into.GetType() == array.GetType() && into.Length == array.Length:
                if (array.GetType().GetElementType()!.IsValueType)
                {
                    Array.Copy(array, into, array.Length);
                }
                else
                {
                    for (var i = 0; i < array.Length; i++)
                    {
                        into.SetValue(RemapInto(array.GetValue(i), null, map), i);
                    }
                }
                return into;
            case Delegate or Array or ITemplateCopyable:
                return TemplateCopier.Remap(value, map);
        }
        var type = value.GetType();
        if (!type.IsGenericType)
        {
            return value;
        }
        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(HashSet<>) || definition == typeof(Queue<>) || definition == typeof(Stack<>))
        {
            if (current is not null)
            {
                Empty(current);
            }
            return s_keep;
        }
        if ((definition == typeof(List<>) || definition == typeof(Dictionary<,>)) && current is not null && !ReferenceEquals(value, current) && current.GetType() == type)
        {
            s_fills.GetOrAdd(type, MakeFill)(value, current, map);
            return current;
        }
        return TemplateCopier.Remap(value, map);
    }

    /// <summary>Empties a run-time collection the component keeps; arrays stay as they are. Called from the compiled plans.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Empty(object? collection)
    {
        switch (collection)
        {
            case null:
            case Array:
                break;
            case IList list:
                list.Clear();
                break;
            case IDictionary dictionary:
                dictionary.Clear();
                break;
            case StringBuilder text:
                text.Clear();
                break;
            case ICollection when collection.GetType() is { IsGenericType: true } type
                && type.GetGenericTypeDefinition() is var definition
                && (definition == typeof(HashSet<>) || definition == typeof(Queue<>) || definition == typeof(Stack<>)):
                type.GetMethod("Clear", Type.EmptyTypes)!.Invoke(collection, null);
                break;
        }
    }

    private static CollectionFill MakeFill(Type type)
    {
        var arguments = type.GetGenericArguments();
        var name = type.GetGenericTypeDefinition() == typeof(List<>) ? nameof(FillList) : nameof(FillDictionary);
        var method = typeof(TemplateRestorer).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(arguments);
        return method.CreateDelegate<CollectionFill>();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillList<T>(object from, object into, Dictionary<object, object> map)
    {
        var source = (List<T>)from;
        var target = (List<T>)into;
        target.Clear();
        if (typeof(T).IsValueType)
        {
            target.AddRange(source);
            return;
        }
        foreach (var item in source)
        {
            target.Add((T)RemapInto(item, null, map)!);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillDictionary<TKey, TValue>(object from, object into, Dictionary<object, object> map)
        where TKey : notnull
    {
        var source = (Dictionary<TKey, TValue>)from;
        var target = (Dictionary<TKey, TValue>)into;
        target.Clear();
        foreach (var (key, value) in source)
        {
            target[typeof(TKey).IsValueType ? key : (TKey)RemapInto(key, null, map)!] =
                typeof(TValue).IsValueType ? value : (TValue)RemapInto(value, null, map)!;
        }
    }

    /// <summary>How to renew one component type: compiled, so no field is read or written through reflection (or boxed).</summary>
    private sealed class TypePlan
    {
        private static readonly MethodInfo s_remapped = typeof(TemplateRestorer).GetMethod(nameof(RemapInto), BindingFlags.NonPublic | BindingFlags.Static)!;
        private static readonly MethodInfo s_empty = typeof(TemplateRestorer).GetMethod(nameof(Empty), BindingFlags.NonPublic | BindingFlags.Static)!;
        private static readonly FieldInfo s_keepField = typeof(TemplateRestorer).GetField(nameof(s_keep), BindingFlags.NonPublic | BindingFlags.Static)!;

        public TypePlan(Type type)
        {
            var values = new List<FieldInfo>();
            var runtimeValues = new List<FieldInfo>();
            var references = new List<FieldInfo>();
            var runtimeReferences = new List<FieldInfo>();
            for (var current = type; current is not null && !TemplateCopier.IsEngineBase(current); current = current.BaseType)
            {
                foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var runtime = field.GetCustomAttribute<RuntimeOnlyAttribute>() is not null;
                    var isValue = field.FieldType.IsValueType;
                    (runtime ? isValue ? runtimeValues : runtimeReferences : isValue ? values : references).Add(field);
                }
            }
            Pristine = Activator.CreateInstance(type, nonPublic: true)!;
            CopyValues = CompileCopy(type, values);
            ResetValues = CompileCopy(type, runtimeValues);
            RestoreReferences = CompileReferences(type, references, runtimeReferences, Pristine);
        }

        /// <summary>A component as its constructor leaves it: what run-time state starts from.</summary>
        public object Pristine { get; }

        public Action<object, object> CopyValues { get; }

        public Action<object, object> ResetValues { get; }

        /// <summary>
        /// Every reference field as a new copy would have it: the template's, remapped into the copy
        /// and filled into the copy's own collections; run-time references a new component starts
        /// without cleared, the collections and caches it makes for itself kept and emptied.
        /// </summary>
        public Action<object, object, Dictionary<object, object>> RestoreReferences { get; }

        private static Action<object, object> CompileCopy(Type type, List<FieldInfo> fields)
        {
            var method = new DynamicMethod("Renew" + type.Name, null, [typeof(object), typeof(object)], typeof(TemplateRestorer).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            foreach (var field in fields)
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, field.DeclaringType!);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, field.DeclaringType!);
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Stfld, field);
            }
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Action<object, object>>();
        }

        private static Action<object, object, Dictionary<object, object>> CompileReferences(
            Type type, List<FieldInfo> references, List<FieldInfo> runtimeReferences, object pristine)
        {
            var method = new DynamicMethod(
                "RenewReferences" + type.Name, null, [typeof(object), typeof(object), typeof(Dictionary<object, object>)], typeof(TemplateRestorer).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            var value = il.DeclareLocal(typeof(object));
            foreach (var field in references)
            {
                var next = il.DefineLabel();
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, field.DeclaringType!);
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, field.DeclaringType!);
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, s_remapped);
                il.Emit(OpCodes.Stloc, value);
                il.Emit(OpCodes.Ldloc, value);
                il.Emit(OpCodes.Ldsfld, s_keepField);
                il.Emit(OpCodes.Beq, next);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, field.DeclaringType!);
                il.Emit(OpCodes.Ldloc, value);
                il.Emit(OpCodes.Castclass, field.FieldType);
                il.Emit(OpCodes.Stfld, field);
                il.MarkLabel(next);
            }
            foreach (var field in runtimeReferences)
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, field.DeclaringType!);
                if (field.GetValue(pristine) is null)
                {
                    il.Emit(OpCodes.Ldnull);
                    il.Emit(OpCodes.Stfld, field);
                }
                else
                {
                    il.Emit(OpCodes.Ldfld, field);
                    il.Emit(OpCodes.Call, s_empty);
                }
            }
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Action<object, object, Dictionary<object, object>>>();
        }
    }
}
