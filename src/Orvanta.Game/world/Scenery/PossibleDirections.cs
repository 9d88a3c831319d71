namespace Orvanta.Game.World.Scenery;

/// <summary>Which way a parallax layer travels.</summary>
public enum PossibleDirections
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
    Forwards = 4,
    Backwards = 5,
}
