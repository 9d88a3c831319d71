using System.Runtime.CompilerServices;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Game.World.Pools;

/// <summary>Base of the poolers: fills its copies at creation and hands out inactive ones.</summary>
public abstract class ObjectPooler : Behaviour
{
    public static ObjectPooler? Instance;

    public bool MutualizeWaitingPools;
    public bool NestWaitingPool = true;

    protected SceneObject? _waitingPool;

    protected override void OnCreated()
    {
        Instance = this;
        FillObjectPool();
    }

    protected virtual void CreateWaitingPool()
    {
        if (!NestWaitingPool)
        {
            return;
        }
        var poolName = DetermineObjectPoolName();
        if (MutualizeWaitingPools)
        {
            var existing = Runtime.Require().Scenes.FindObject(poolName);
            if (existing != null)
            {
                _waitingPool = existing;
                return;
            }
        }
        _waitingPool = new SceneObject(poolName);
    }

    protected virtual string DetermineObjectPoolName() => "[ObjectPooler] " + SceneObject.Name;

    public abstract void FillObjectPool();

    /// <summary>An inactive copy for the caller to place and activate, or null.</summary>
    public abstract SceneObject? GetPooledScenobj();

    protected SceneObject MakeCopy(SceneObject template, string name) => Park(SceneObject.Copy(template), name);

    /// <summary>Makes an earlier copy of <paramref name="template"/> new again and parks it as <see cref="MakeCopy"/> does a new one.</summary>
    // Once a run: optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected SceneObject RenewCopy(SceneObject copy, SceneObject template, string name) => Park(SceneObject.Renew(copy, template), name);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SceneObject Park(SceneObject copy, string name)
    {
        copy.SetActive(false);
        if (NestWaitingPool && _waitingPool != null)
        {
            copy.Transform.SetParent(_waitingPool.Transform);
        }
        copy.Name = name;
        return copy;
    }
}
