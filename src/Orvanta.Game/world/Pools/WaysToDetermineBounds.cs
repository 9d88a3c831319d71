/*
 * Names the component ObjectBounds measures; Undefined yields empty bounds.
 */
namespace Orvanta.Game.World.Pools;

public enum WaysToDetermineBounds
{
    Collider = 0,
    Collider2D = 1,
    Renderer = 2,
    Undefined = 3,
}
