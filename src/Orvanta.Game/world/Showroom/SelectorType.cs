namespace Orvanta.Game.World.Showroom;

/// <summary>How the showroom's models are laid out.</summary>
public enum SelectorType
{
    Circular = 0,
    Linear = 1,
}
