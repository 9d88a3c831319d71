using System.Numerics;
using System.Reflection;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Tests.Core;

/// <summary>A copy renewed in place starts over exactly as a new copy of its template does.</summary>
public sealed class RenewTests
{
    private const float Frame = 0.02f;

    /// <summary>
    /// Flies the same story twice, in two worlds: a copy is used for a while (its fields, its child,
    /// its place all changed), then, inside a frame hook and before another object is made, it is
    /// either renewed or dropped for a new copy, placed and switched on. From then on the two
    /// worlds hear the same hooks in the same order, and the copy holds the same values.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_renewed_copy_joins_the_hooks_and_holds_the_values_a_new_copy_would(bool inactiveWhenRenewed)
    {
        var renewed = Fly(renew: true, inactiveWhenRenewed);
        var made = Fly(renew: false, inactiveWhenRenewed);

        Assert.Equal(made.Journal, renewed.Journal);
        Assert.Equal(made.State, renewed.State);
        Assert.Equal(["before", "copy", "copy.child", "after"], renewed.IdOrder);
    }

    /// <summary>
    /// A copy whose renewal is reserved (switched off, its identities, scene place and hook places
    /// taken) and done frames later, after another object was made and other copies were renewed
    /// before it, ends up as the copy renewed at once: the same hooks in the same order once both are
    /// placed, the same values and places in the scene, and identities before the object made after
    /// the reservation. Its own child, switched off in the template, comes to life in its own turn,
    /// as a new copy's does.
    /// </summary>
    [Fact]
    public void A_renewal_reserved_and_done_later_leaves_the_copy_as_one_renewed_at_once()
    {
        var atOnce = FlyReserved(reserve: false);
        var later = FlyReserved(reserve: true);

        Assert.Equal(atOnce.Journal, later.Journal);
        Assert.Equal(atOnce.State, later.State);
        Assert.Equal(["first", "first.child", "second", "second.child", "after"], later.IdOrder);
        Assert.Equal(["0:frame", "1:frame", "after:frame"], later.Journal.Skip(later.Journal.Count - 3));
    }

    /// <summary>A child the copy gained while it ran goes, as it would with the copy; a copy that lost part of its template is made anew.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_copy_that_gained_a_child_is_renewed_without_it_and_one_that_lost_one_is_made_anew(bool gained)
    {
        using var host = new HeadlessHost();
        var template = Template([]);
        var copy = SceneObject.Copy(template);
        var changed = gained ? copy.CreateChild("extra") : copy.Transform.GetChild(0).Owner;
        if (!gained)
        {
            EngineObject.Destroy(changed);
        }
        host.Step(Frame);

        var result = SceneObject.Renew(copy, template);
        host.Step(Frame);

        Assert.Equal(gained, ReferenceEquals(copy, result));
        Assert.True(changed.IsDestroyed);
        Assert.Equal(["child"], result.Transform.Children.Select(c => c.Owner.Name));
    }

    /// <summary>Switched off at the end of the frame, an object runs the rest of that frame as one being destroyed does, and stays.</summary>
    [Fact]
    public void An_object_switched_off_at_the_end_of_the_frame_hears_the_same_hooks_as_one_destroyed_then()
    {
        List<string> Journal(Action<SceneObject> leave)
        {
            using var host = new HeadlessHost();
            var journal = new List<string>();
            var target = new SceneObject("target").AddComponent<Recorder>();
            target.Label = "target";
            target.Journal = journal;
            var other = new SceneObject("other").AddComponent<Recorder>();
            other.Label = "other";
            other.Journal = journal;
            host.Step(Frame);
            var swap = new SceneObject("leave").AddComponent<Swapper>();
            host.Step(Frame);
            journal.Clear();
            swap.Act = () => leave(target.SceneObject);
            host.StepFrames(2, Frame);
            return [.. journal];
        }

        var switchedOff = Journal(o => o.SetInactiveAtEndOfFrame());
        var destroyed = Journal(o => EngineObject.Destroy(o));

        Assert.Equal(["target:frame", "other:frame", "target:disabled", "target:destroyed", "other:frame"], destroyed);
        Assert.Equal(["target:frame", "other:frame", "target:disabled", "other:frame"], switchedOff);
    }

    /// <summary>Every engine component, used for two frames and renewed, holds the values of a new copy in every field it has.</summary>
    [Fact]
    public void Every_engine_component_renewed_after_use_matches_a_new_copy_field_by_field()
    {
        using var host = new HeadlessHost();
        var types = typeof(Component).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .ToList();
        var templates = types.Select(t => new SceneObject(t.Name).AddComponent(t).SceneObject).ToList();
        var used = templates.Select(t => SceneObject.Copy(t)).ToList();
        host.StepFrames(2, Frame);

        var differing = new List<string>();
        for (var i = 0; i < types.Count; i++)
        {
            var renewed = SceneObject.Renew(used[i], templates[i]).Components[0];
            var fresh = SceneObject.Copy(templates[i]).Components[0];
            // Off, so neither holds a slot among the running components, which follows the order they came in.
            renewed.SceneObject.SetActive(false);
            fresh.SceneObject.SetActive(false);
            for (var type = types[i]; type is not null && type != typeof(Behaviour) && type != typeof(Component); type = type.BaseType)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (Describe(field.GetValue(renewed), renewed) != Describe(field.GetValue(fresh), fresh))
                    {
                        differing.Add($"{types[i].Name}.{field.Name}");
                    }
                }
            }
        }

        Assert.True(differing.Count == 0, string.Join(" ", differing));
    }

    private static string Describe(object? value, Component owner) => value switch
    {
        null => "null",
        Component component => ReferenceEquals(component, owner) ? "self" : component.GetType().Name,
        SceneObject sceneObject => ReferenceEquals(sceneObject, owner.SceneObject) ? "own object" : sceneObject.Name,
        Transform transform => ReferenceEquals(transform, owner.Transform) ? "own transform" : transform.Owner.Name,
        System.Collections.ICollection collection => $"{value.GetType().Name}[{collection.Count}]",
        Delegate => "delegate",
        _ when value.GetType().IsValueType || value is string => value.ToString() ?? string.Empty,
        _ => value.GetType().Name,
    };

    private static (List<string> Journal, List<string> State, List<string> IdOrder) Fly(bool renew, bool inactiveWhenRenewed)
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = Template(journal);
        var copy = SceneObject.Copy(template, new Vector3(5f, 0f, 0f));
        var before = new SceneObject("before").AddComponent<Recorder>();
        before.Label = "before";
        before.Journal = journal;
        host.StepFrames(3, Frame);
        var counter = copy.GetComponent<Counter>()!;
        counter.Seen.Add(99);
        counter.Step = 7;
        copy.Transform.GetChild(0).Owner.SetActive(true);
        copy.Transform.Position = new Vector3(-3f, 2f, 0f);
        if (inactiveWhenRenewed)
        {
            copy.SetActive(false);
        }
        host.StepFrames(2, Frame);

        SceneObject placed = null!;
        SceneObject after = null!;
        var swap = new SceneObject("swap").AddComponent<Swapper>();
        swap.Act = () =>
        {
            if (renew)
            {
                placed = SceneObject.Renew(copy, template);
            }
            else
            {
                EngineObject.Destroy(copy);
                placed = SceneObject.Copy(template);
            }
            placed.Transform.Position = new Vector3(1f, 1f, 0f);
            placed.SetActive(true);
            after = new SceneObject("after");
            after.AddComponent<Recorder>().Journal = journal;
            after.GetComponent<Recorder>()!.Label = "after";
        };
        host.Step(Frame);
        journal.Clear();
        host.StepFrames(3, Frame);

        var renewedCounter = placed.GetComponent<Counter>()!;
        var state = new List<string>
        {
            string.Join(",", renewedCounter.Seen),
            renewedCounter.Step.ToString(System.Globalization.CultureInfo.InvariantCulture),
            renewedCounter.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            placed.Transform.GetChild(0).Owner.ActiveFlag.ToString(),
            placed.Transform.Position.ToString(),
            placed.Name,
        };
        var ids = new List<(int, string)>
        {
            (before.InstanceId, "before"),
            (placed.InstanceId, "copy"),
            (placed.Transform.GetChild(0).Owner.InstanceId, "copy.child"),
            (after.InstanceId, "after"),
        };
        return (journal, state, [.. ids.OrderBy(p => p.Item1).Select(p => p.Item2)]);
    }

    /// <summary>
    /// Two copies used and switched off. At one frame both are renewed (and parked off), or both
    /// reserved, in the same order, then "after" is made; two frames later the reserved ones are
    /// renewed, the second first. Then both are placed and switched on and the hooks are journalled.
    /// </summary>
    private static (List<string> Journal, List<string> State, List<string> IdOrder) FlyReserved(bool reserve)
    {
        using var host = new HeadlessHost();
        var journal = Announcer.Heard = [];
        var template = Template([]);
        template.AddComponent<Announcer>();
        var copies = new[] { SceneObject.Copy(template), SceneObject.Copy(template) };
        for (var i = 0; i < copies.Length; i++)
        {
            copies[i].GetComponent<Announcer>()!.Label = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        host.StepFrames(3, Frame);
        foreach (var copy in copies)
        {
            copy.GetComponent<Counter>()!.Seen.Add(99);
            copy.Transform.GetChild(0).Owner.SetActive(true);
            copy.SetActive(false);
        }
        host.StepFrames(2, Frame);

        var placed = (SceneObject[])copies.Clone();
        SceneObject after = null!;
        var first = new SceneObject("first").AddComponent<Swapper>();
        first.Act = () =>
        {
            if (reserve)
            {
                SceneObject.ReserveRenewals([(copies[0], template), (copies[1], template)]);
            }
            for (var i = 0; i < copies.Length && !reserve; i++)
            {
                placed[i] = SceneObject.Renew(copies[i], template);
                placed[i].SetActive(false);
            }
            after = new SceneObject("after");
            after.AddComponent<Recorder>().Journal = journal;
            after.GetComponent<Recorder>()!.Label = "after";
        };
        host.Step(Frame);
        host.StepFrames(2, Frame);
        for (var i = copies.Length - 1; i >= 0 && reserve; i--)
        {
            placed[i] = SceneObject.Renew(copies[i], template);
            placed[i].SetActive(false);
        }
        journal.Clear();
        foreach (var copy in placed)
        {
            copy.SetActive(true);
        }
        host.StepFrames(3, Frame);

        var state = placed.Select(copy => string.Join(",", copy.GetComponent<Counter>()!.Seen) + "|" + copy.Transform.GetChild(0).Owner.ActiveFlag).ToList();
        state.Add(string.Join(",", host.Runtime.Scenes.Active.Objects.Select(o => o.Name + (Array.IndexOf(placed, o) is var at and >= 0 ? at : ""))));
        var ids = new List<(int, string)>
        {
            (placed[0].InstanceId, "first"),
            (placed[0].Transform.GetChild(0).Owner.InstanceId, "first.child"),
            (placed[1].InstanceId, "second"),
            (placed[1].Transform.GetChild(0).Owner.InstanceId, "second.child"),
            (after.InstanceId, "after"),
        };
        return ([.. journal], state, [.. ids.OrderBy(p => p.Item1).Select(p => p.Item2)]);
    }

    private static SceneObject Template(List<string> journal)
    {
        var template = SceneObject.CreateTemplate("piece");
        var recorder = template.AddComponent<Recorder>();
        recorder.Label = "piece";
        recorder.Journal = journal;
        var counter = template.AddComponent<Counter>();
        counter.Seen.Add(1);
        counter.Step = 2;
        var child = template.CreateChild("child");
        child.SetActive(false);
        var childRecorder = child.AddComponent<Recorder>();
        childRecorder.Label = "child";
        childRecorder.Journal = journal;
        return template;
    }

    /// <summary>State a copy builds up while it runs.</summary>
    public sealed class Counter : Behaviour
    {
        public List<int> Seen = [];
        public int Step;
        public int Frames;

        protected internal override void OnFrame()
        {
            Frames++;
            Seen.Add(Step);
        }
    }

    /// <summary>Tells its hooks to the journal of the test running on its thread, as copies of one template do alike.</summary>
    public sealed class Announcer : Behaviour
    {
        [ThreadStatic]
        public static List<string>? Heard;

        [RuntimeOnly]
        public string Label = "piece";

        protected internal override void OnCreated() => Heard?.Add($"{Label}:created");

        protected internal override void OnEnabled() => Heard?.Add($"{Label}:enabled");

        protected internal override void OnFrame() => Heard?.Add($"{Label}:frame");

        protected internal override void OnDisabled() => Heard?.Add($"{Label}:disabled");

        protected internal override void OnDestroyed() => Heard?.Add($"{Label}:destroyed");
    }

    public sealed class Swapper : Behaviour
    {
        public Action? Act;

        protected internal override void OnFrame()
        {
            Act?.Invoke();
            Act = null;
        }
    }
}
