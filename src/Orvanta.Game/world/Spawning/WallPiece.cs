using Orvanta.Engine.Objects;

namespace Orvanta.Game.World.Spawning;

/// <summary>
/// On a ceiling or floor piece: its surface starts at the piece's height at its left end and
/// ends <see cref="Rise"/> higher at its right end (lower for a negative rise). Mirrored
/// (a negative x scale), the piece goes the other way.
/// </summary>
public class WallPiece : Behaviour
{
    public float Rise;

    /// <summary>Height of the surface where the piece meets its left neighbour.</summary>
    public float LeftJoint => Transform.Position.Y + (Transform.LocalScale.X < 0f ? Rise : 0f);

    /// <summary>Height of the surface where the piece meets its right neighbour.</summary>
    public float RightJoint => Transform.Position.Y + (Transform.LocalScale.X < 0f ? 0f : Rise);
}
