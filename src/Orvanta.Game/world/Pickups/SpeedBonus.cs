using Orvanta.Game.Core;

namespace Orvanta.Game.World.Pickups;

/// <summary>Multiplies the level speed for a few seconds.</summary>
public class SpeedBonus : PickableObject
{
    public float SpeedFactor = 2f;
    public float EffectDuration = 5f;

    protected override void ObjectPicked() => LevelManager.Existing?.TemporarilyMultiplySpeed(SpeedFactor, EffectDuration);
}
