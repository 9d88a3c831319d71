/*
 * Tells Outline2D and Overlap2D which geometry, if any, to test.
 */
namespace Orvanta.Engine.Physics;

internal enum OutlineKind2D
{
    Empty,
    Circle,
    Polygon,
}
