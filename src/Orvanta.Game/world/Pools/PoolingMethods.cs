/*
 * Selects how MultipleObjectPooler picks copies; OriginalOrder also interleaves templates when
 * filling.
 */
namespace Orvanta.Game.World.Pools;

public enum PoolingMethods
{
    OriginalOrder = 0,
    OriginalOrderSequential = 1,
    RandomBetweenObjects = 2,
    RandomPoolSizeBased = 3,
}
