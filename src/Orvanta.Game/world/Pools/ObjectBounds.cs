/*
 * Supplies world-space bounds for derived components, which use them to size or place objects.
 * DetermineBoundsSource stores a choice in BoundsBasedOn, and GetBounds reads the matching
 * component afresh on each call. GetBounds never runs the detection itself, so the source has to
 * be set beforehand: Parallax does this on its first frame, while PoolableObject uses whatever is
 * already set when it is enabled.
 */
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

    /// <summary>Picks the bounds source from what the object carries, the way a scene author would.</summary>
    public void DetermineBoundsSource()
    {
        // The checks run without else, so the last match wins: a 2D collider beats a 3D one, and
        // either beats a renderer. An object with none of them stays Undefined.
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
                return (GetComponent<Collider2D>()
                    ?? throw new InvalidOperationException("The PoolableObject " + SceneObject.Name + " is set as having Collider2D based bounds but no Collider2D component can be found.")).Bounds;
            case WaysToDetermineBounds.Renderer:
                return (GetComponent<Renderer>()
                    ?? throw new InvalidOperationException("The PoolableObject " + SceneObject.Name + " is set as having Renderer based bounds but no Renderer component can be found.")).Bounds;
            default:
                // Undefined gives a zero-sized box at the origin instead of throwing.
                return new Bounds(Vector3.Zero, Vector3.Zero);
        }
    }
}
