/*
 * Builds a second instance of a scene object tree in two passes. The first walks the tree from the
 * root down, creating objects and components and recording each original with its counterpart in
 * one shared map. Only when that map is complete does the second pass go through the component
 * pairs and write each collected field, translated through the map. TemplateRestorer also uses the
 * value translation and the engine-base test when it renews an existing copy.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text;
using Orvanta.Engine.Scenes;

namespace Orvanta.Engine.Objects;

/// <summary>
/// Deep copies of scene objects: the object, its children and components, with every reference
/// that pointed inside the copied hierarchy (objects, components, transforms, delegates bound to
/// its components, elements of lists, arrays and dictionaries) pointing into the copy instead.
/// References outside the hierarchy (other objects, clips, sprites) are shared.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    /// <summary>
    /// Stands for "do not write this field". Null cannot serve, because null is a real value that
    /// must overwrite what the clone's constructor set.
    /// </summary>
    private static readonly object s_keepOwnValue = new();

    public static SceneObject Copy(SceneObject original, Scene scene)
    {
        // Keys match by reference, so two originals that compare equal still get separate entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        var root = CloneObject(original, scene, null, map, pairs);
        // A root component may refer to a child's component, which is cloned after it; remapping
        // any earlier would miss that entry and leave the reference on the original.
        foreach (var (from, to) in pairs)
        {
            foreach (var field in FieldsOf(from.GetType()))
            {
                var value = Remap(field.GetValue(from), map);
                if (!ReferenceEquals(value, s_keepOwnValue))
                {
                    field.SetValue(to, value);
                }
            }
        }
        return root;
    }

    private static SceneObject CloneObject(
        SceneObject source, Scene scene, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name)
        {
            Tag = source.Tag,
            Layer = source.Layer,
            Flags = source.Flags,
        };
        MoveBetweenScenes(copy, scene);
        copy.SetActiveFlag(source.ActiveFlag);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, keepWorld: false);
        }
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var component in source.Components)
        {
            // The constructor runs, so fields the second pass leaves out keep their initial
            // values; a private parameterless constructor is enough.
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            if (component is Behaviour from && clone is Behaviour to)
            {
                // The field walk stops at Behaviour, so the enabled state has to be carried over
                // here.
                to.SetEnabledSilently(from.Enabled);
            }
            copy.AttachComponent(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }
        foreach (var child in source.Transform.Children)
        {
            CloneObject(child.Owner, scene, copy.Transform, map, pairs);
        }
        return copy;
    }

    private static void MoveBetweenScenes(SceneObject copy, Scene scene)
    {
        if (!ReferenceEquals(copy.Scene, scene))
        {
            copy.MoveTo(scene, template: false);
        }
    }

    internal static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate callback:
                return RemapDelegate(callback, map);
            case Array array:
                // The shallow clone gives the right element type and length; each slot is then
                // overwritten with its remapped element, leaving the original array untouched.
                var arrayCopy = (Array)array.Clone();
                for (var i = 0; i < arrayCopy.Length; i++)
                {
                    arrayCopy.SetValue(Remap(array.GetValue(i), map), i);
                }
                return arrayCopy;
            case StringBuilder:
                return s_keepOwnValue;
            case ITemplateCopyable copyable:
                return copyable.CopyForTemplate(item => Remap(item, map));
        }
        var type = value.GetType();
        // Boxed numbers and plain class instances come back as they are, without a search of their
        // fields for references.
        if (!type.IsGenericType)
        {
            return value;
        }
        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(List<>))
        {
            var source = (IList)value;
            var list = (IList)Activator.CreateInstance(type, source.Count)!;
            foreach (var item in source)
            {
                list.Add(Remap(item, map));
            }
            return list;
        }
        if (definition == typeof(Dictionary<,>))
        {
            var source = (IDictionary)value;
            var dictionary = (IDictionary)Activator.CreateInstance(type)!;
            foreach (DictionaryEntry entry in source)
            {
                // Keys are remapped too, so an entry keyed by a copied component is found under
                // its counterpart.
                dictionary[Remap(entry.Key, map)!] = Remap(entry.Value, map);
            }
            return dictionary;
        }
        if (definition == typeof(HashSet<>) || definition == typeof(Queue<>) || definition == typeof(Stack<>))
        {
            // Contents are not carried over: the field keeps whatever collection the clone's
            // constructor made.
            return s_keepOwnValue;
        }
        return value;
    }

    private static Delegate? RemapDelegate(Delegate callback, Dictionary<object, object> map)
    {
        Delegate? result = null;
        // Subscribers are rebound one by one, in order: of three with one bound to a copied
        // component, only that one is recreated. A static method has a null target and is kept.
        foreach (var single in callback.GetInvocationList())
        {
            var target = single.Target is not null && map.TryGetValue(single.Target, out var mapped) ? mapped : single.Target;
            var rebound = ReferenceEquals(target, single.Target)
                ? single
                : Delegate.CreateDelegate(single.GetType(), target, single.Method);
            result = Delegate.Combine(result, rebound);
        }
        return result;
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && !IsEngineBase(current); current = current.BaseType)
        {
            // GetFields leaves out the private fields of base types, so each level is read by
            // itself; DeclaredOnly keeps inherited fields from being listed twice.
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<RuntimeOnlyAttribute>() is null)
                {
                    fields.Add(field);
                }
            }
        }
        return [.. fields];
    });

    /// <summary>
    /// Compares exact types, so a class derived from Behaviour does not end the walk and its own
    /// fields are still collected.
    /// </summary>
    internal static bool IsEngineBase(Type type) =>
        type == typeof(Behaviour) || type == typeof(Component) || type == typeof(EngineObject) || type == typeof(object);
}
