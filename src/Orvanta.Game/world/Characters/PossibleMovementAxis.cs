namespace Orvanta.Game.World.Characters;

/// <summary>The axis a left-to-right character moves along.</summary>
public enum PossibleMovementAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
