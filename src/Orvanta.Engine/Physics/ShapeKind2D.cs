/*
 * Tells circle and polygon shapes apart; a default value is Empty.
 */
namespace Orvanta.Engine.Physics;

internal enum ShapeKind2D
{
    Empty,
    Circle,
    Polygon,
}
