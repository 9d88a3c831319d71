using Orvanta.Engine.Objects;

namespace Orvanta.Game.World.Pools;

/// <summary>One template of a multiple pool with its pool size (also its weight) and switches.</summary>
public class MultipleObjectPoolerObject
{
    public SceneObject? ScenobjToPool;
    public int PoolSize;
    public bool PoolCanExpand = true;
    public bool Enabled = true;
}
