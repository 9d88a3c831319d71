namespace Orvanta.Game.World.Spawning;

/// <summary>A recycler for cave walls, which vanish at once when the game is over.</summary>
public class OutOfBoundsRecycleCave : OutOfBoundsRecycle
{
    protected override void OnGameOver() => Recycle();
}
