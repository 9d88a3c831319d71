/*
 * Records the 2D and 3D contact hooks an object hears as text, so tests can compare who heard what
 * and in which order. Several logs may be given the same Journal; their entries then interleave in
 * the order the hooks ran, and Label tells the writers apart. A 2D collision begin also keeps the
 * contact itself in Collisions, for checks on normals and velocities.
 */
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;

namespace Orvanta.Engine.Tests.Physics;

/// <summary>Writes every contact hook it hears as "label:hook:other object".</summary>
public sealed class ContactLog : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "log";

    public List<Contact2D> Collisions { get; } = [];

    public Action<ContactLog>? OnTriggerBegin { get; set; }

    protected internal override void OnCollisionBegin2D(Contact2D collision)
    {
        Collisions.Add(collision);
        Journal.Add($"{Label}:collision-begin:{collision.SceneObject.Name}");
    }

    protected internal override void OnCollisionEnd2D(Contact2D collision) =>
        Journal.Add($"{Label}:collision-end:{collision.SceneObject.Name}");

    protected internal override void OnTriggerBegin2D(Collider2D other)
    {
        // The entry is written before the callback runs, so it stays in the journal even if the
        // callback throws or switches objects off.
        Journal.Add($"{Label}:trigger-begin:{other.SceneObject.Name}");
        OnTriggerBegin?.Invoke(this);
    }

    protected internal override void OnTriggerEnd2D(Collider2D other) =>
        Journal.Add($"{Label}:trigger-end:{other.SceneObject.Name}");

    protected internal override void OnCollisionBegin3D(Contact3D collision) =>
        Journal.Add($"{Label}:collision3d-begin:{collision.SceneObject.Name}");

    protected internal override void OnCollisionEnd3D(Contact3D collision) =>
        Journal.Add($"{Label}:collision3d-end:{collision.SceneObject.Name}");

    protected internal override void OnTriggerBegin3D(Collider3D other) =>
        Journal.Add($"{Label}:trigger3d-begin:{other.SceneObject.Name}");

    protected internal override void OnTriggerEnd3D(Collider3D other) =>
        Journal.Add($"{Label}:trigger3d-end:{other.SceneObject.Name}");
}
