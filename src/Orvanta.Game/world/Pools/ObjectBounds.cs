using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.World.Pools;

/// <summary>Bounds of an object taken from its 3D collider, 2D collider or renderer.</summary>
public class ObjectBounds : Behaviour
{
    public WaysToDetermineBounds BoundsBasedOn = WaysToDetermineBounds.Undefined;
    public Vector3 Size;

    // The recycler asks for the box every frame: the collider is looked up again only once the one
    // found was destroyed (components are only appended, so it stays the first of its kind until then).
    [RuntimeOnly]
    private Collider2D? _collider2D;

    /// <summary>Picks the bounds source from what the object carries, the way a scene author would.</summary>
    public void DetermineBoundsSource()
    {
        BoundsBasedOn = WaysToDetermineBounds.Undefined;
        if (GetComponent<Renderer>() != null)
        {
            BoundsBasedOn = WaysToDetermineBounds.Renderer;
        }
        if (GetComponent<Collider3D>() != null)
        {
            BoundsBasedOn = WaysToDetermineBounds.Collider;
        }
        if (GetComponent<Collider2D>() != null)
        {
            BoundsBasedOn = WaysToDetermineBounds.Collider2D;
        }
    }

    public virtual Bounds GetBounds()
    {
        switch (BoundsBasedOn)
        {
            case WaysToDetermineBounds.Collider:
                return (GetComponent<Collider3D>()
                    ?? throw new InvalidOperationException("The PoolableObject " + SceneObject.Name + " is set as having Collider based bounds but no Collider component can be found.")).Bounds;
            case WaysToDetermineBounds.Collider2D:
                if (_collider2D is not { IsDestroyed: false } collider || !ReferenceEquals(collider.SceneObject, SceneObject))
                {
                    collider = _collider2D = GetComponent<Collider2D>()
                        ?? throw new InvalidOperationException("The PoolableObject " + SceneObject.Name + " is set as having Collider2D based bounds but no Collider2D component can be found.");
                }
                return collider.Bounds;
            case WaysToDetermineBounds.Renderer:
                return (GetComponent<Renderer>()
                    ?? throw new InvalidOperationException("The PoolableObject " + SceneObject.Name + " is set as having Renderer based bounds but no Renderer component can be found.")).Bounds;
            default:
                return new Bounds(Vector3.Zero, Vector3.Zero);
        }
    }
}
