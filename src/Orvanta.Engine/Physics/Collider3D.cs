using Orvanta.Engine.Geometry;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>
/// A 3D outline, used as its world axis-aligned box. It takes part in contacts and queries
/// while enabled in an active object and moves with the <see cref="Body3D"/> on its
/// object or the nearest parent.
/// </summary>
public abstract class Collider3D : Behaviour
{
    private protected Collider3D()
    {
    }

    public bool IsTrigger { get; set; }

    /// <summary>World axis-aligned box around the outline.</summary>
    public Bounds Bounds => ComputeBounds();

    public Body3D? AttachedBody => FindBody();

    [field: RuntimeOnly]
    internal Bounds StepBounds { get; set; }

    [field: RuntimeOnly]
    internal Body3D? StepBody { get; set; }

    [field: RuntimeOnly]
    internal int StepLayer { get; set; }

    [field: RuntimeOnly]
    internal Physics3DWorld? RegisteredIn { get; private set; }

    internal abstract Bounds ComputeBounds();

    internal Body3D? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Body3D { RegisteredIn: not null } body)
                {
                    return body;
                }
            }
        }
        return null;
    }

    protected internal override void OnEnabled()
    {
        RegisteredIn = Runtime.Current?.Space3D;
        RegisteredIn?.Add(this);
    }

    protected internal override void OnDisabled()
    {
        var world = RegisteredIn;
        RegisteredIn = null;
        world?.Remove(this);
    }
}
