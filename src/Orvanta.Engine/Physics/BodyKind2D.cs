namespace Orvanta.Engine.Physics;

/// <summary>How a 2D body moves: by forces and gravity, only by its velocity, or not at all.</summary>
public enum BodyKind2D
{
    Dynamic,
    Kinematic,
    Static,
}
