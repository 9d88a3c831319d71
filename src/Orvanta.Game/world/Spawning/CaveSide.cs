namespace Orvanta.Game.World.Spawning;

/// <summary>Where a <see cref="CaveAnchor"/> puts its piece.</summary>
public enum CaveSide
{
    Ceiling = 0,
    Floor = 1,
    Middle = 2,
}
