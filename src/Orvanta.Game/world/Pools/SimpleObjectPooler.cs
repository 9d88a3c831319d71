/*
 * Keeps a list of copies of a single template and hands out the first one that is switched off.
 * The base class calls FillObjectPool on creation, which parks PoolSize inactive copies. Later
 * requests go through GetPooledScenobj, which may grow the list through the same
 * AddOneObjectToThePool.
 */
using System.Globalization;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Objects;

namespace Orvanta.Game.World.Pools;

/// <summary>A pool of copies of one template.</summary>
public class SimpleObjectPooler : ObjectPooler
{
    public SceneObject? ScenobjToPool;
    public int PoolSize = 20;
    public bool PoolCanExpand = true;

    protected List<SceneObject> _pooledScenobjs = [];

    public IReadOnlyList<SceneObject> PooledScenobjs => _pooledScenobjs;

    public override void FillObjectPool()
    {
        CreateWaitingPool();
        _pooledScenobjs = [];
        for (var i = 0; i < PoolSize; i++)
        {
            AddOneObjectToThePool();
        }
    }

    protected override string DetermineObjectPoolName() => "[SimpleObjectPooler] " + SceneObject.Name;

    protected virtual SceneObject? AddOneObjectToThePool()
    {
        if (ScenobjToPool == null)
        {
            EngineConsole.Warning("The " + SceneObject.Name + " ObjectPooler doesn't have any ScenobjToPool defined.");
            return null;
        }
        // The suffix is the count before adding, so a pool of 20 names its next copy with "-20".
        var copy = MakeCopy(ScenobjToPool, ScenobjToPool.Name + "-" + _pooledScenobjs.Count.ToString(CultureInfo.InvariantCulture));
        _pooledScenobjs.Add(copy);
        return copy;
    }

    public override SceneObject? GetPooledScenobj()
    {
        // Nothing marks a copy as taken, so until the caller activates it, the next call returns
        // the same one.
        foreach (var copy in _pooledScenobjs)
        {
            if (!copy.ActiveFlag)
            {
                return copy;
            }
        }
        return PoolCanExpand ? AddOneObjectToThePool() : null;
    }
}
