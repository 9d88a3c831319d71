/*
 * Guards against component copies that share mutable state with their originals. Reflection finds
 * the engine's concrete components, one of each is added to its own scene object, and two frames
 * are run so that lazily built state exists. Each component is then copied and its fields are
 * compared by reference with those of the copy. A newly added engine component is covered without
 * changing this test, provided it has a parameterless constructor.
 */
using System.Reflection;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Tests.Core;

public sealed class TemplateCopyStateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Abstract types and those without a parameterless constructor are left out, as they cannot be
    /// created generically. Ordinal sorting keeps the order the same from run to run, and so the
    /// failure text too.
    /// </summary>
    private static IEnumerable<Type> EngineComponentTypes() =>
        typeof(Component).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);

    /// <summary>The fields a copy takes over from its original: those below the engine's base classes.</summary>
    private static IEnumerable<FieldInfo> CopiedFields(Type type)
    {
        // Reflection does not return a base class's private fields when asked for a derived type,
        // so the chain is walked level by level. DeclaredOnly keeps inherited fields from being
        // listed twice.
        for (var current = type; current != typeof(Behaviour) && current != typeof(Component); current = current!.BaseType)
        {
            foreach (var field in current!.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.GetCustomAttribute<RuntimeOnlyAttribute>() is null)
                {
                    yield return field;
                }
            }
        }
    }

    /// <summary>
    /// Strings are immutable, while engine objects, transforms and delegates may rightly be the
    /// same reference in both copies, so finding them shared is no failure.
    /// </summary>
    private static bool MayBeShared(object value) =>
        value is string or EngineObject or Transform or Delegate;

    [Fact]
    public void NoEngineComponentCopyHoldsTheSameMutableStateAsItsOriginal()
    {
        var originals = new List<Component>();
        foreach (var type in EngineComponentTypes())
        {
            originals.Add(new SceneObject(type.Name).AddComponent(type));
        }
        // A frame (with a physics step) fills the state that only running components build up.
        _host.StepFrames(2, 0.02f);

        var shared = new List<string>();
        foreach (var original in originals)
        {
            var copy = SceneObject.Copy(original);
            foreach (var field in CopiedFields(original.GetType()))
            {
                var value = field.GetValue(original);
                if (value is not null && !field.FieldType.IsValueType && !MayBeShared(value) && ReferenceEquals(value, field.GetValue(copy)))
                {
                    shared.Add(original.GetType().Name + "." + field.Name);
                }
            }
        }

        // Comparing joined names instead of a count makes a failure list the shared fields as
        // Type.Field.
        Assert.Equal("", string.Join(", ", shared));
    }
}
