using Orvanta.Game.Core;

namespace Orvanta.Game.World.Pickups;

/// <summary>Adds its points to the run; the run's points are its collected coins.</summary>
public class Coin : PickableObject
{
    public int PointsToAdd = 10;

    protected override void ObjectPicked() => GameManager.Instance?.AddPoints(PointsToAdd);
}
