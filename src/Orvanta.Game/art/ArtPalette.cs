namespace Orvanta.Game.Art;

/// <summary>The colours hazards and coins are drawn in: the game's own, or one that colour-blind players can tell apart.</summary>
public enum ArtPalette
{
    Standard,

    /// <summary>Blue coins against the red-orange hazards, and a hatched black and yellow rim on everything deadly.</summary>
    ColourBlindSafe,
}
