using System.Runtime.CompilerServices;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core;

namespace Orvanta.Game.World.Pools;

/// <summary>
/// A weighted pool over several templates with four selection methods. The vehicles of
/// <see cref="PoolVehicles"/> fly through <see cref="Pool"/>, every other vehicle through <see cref="Poolc"/>.
/// </summary>
public class MultipleObjectPooler : ObjectPooler
{
    public List<MultipleObjectPoolerObject> Pool = [];
    public List<MultipleObjectPoolerObject> Poolc = [];
    public List<int> PoolVehicles = [2];
    public PoolingMethods PoolingMethod = PoolingMethods.RandomPoolSizeBased;
    public bool CanPoolSameObjectTwice = true;

    /// <summary>
    /// Spare copies of each template that may grow its pool, made with the pool at scene load, so
    /// a run that needs more pieces than the pool holds renews a spare instead of making one.
    /// </summary>
    public int SparesPerTemplate;

    /// <summary>
    /// Copies of a new run renewed per frame, in copy order, after its start; one the pool hands out
    /// before its turn is renewed then, with every copy before it, so a run start renews none at once.
    /// </summary>
    public int RenewalsPerFrame = 2;

    protected List<SceneObject> _pooledScenobjs = [];
    protected List<SceneObject> _pooledScenobjsOriginalOrder = [];
    protected string _lastPooledObjectName = string.Empty;
    protected int _currentIndex;

    // Copies of earlier runs with the template each was made from, renewed when the pool needs one.
    private readonly List<(SceneObject Copy, SceneObject Template)> _spares = [];
    private readonly List<SceneObject> _templates = [];
    private readonly List<int> _made = [];

    // The copies from here on in the pool's list are earlier runs' copies, switched off and waiting to be renewed.
    private int _renewedCount;

    // Copies put into the pool being filled whose renewal is yet to be reserved, in copy order.
    private readonly List<(SceneObject Copy, SceneObject Template)> _reserving = [];

    public IReadOnlyList<SceneObject> PooledScenobjs => _pooledScenobjs;

    /// <summary>The template list of the chosen vehicle, read afresh each time.</summary>
    public List<MultipleObjectPoolerObject> ActiveList => PoolVehicles.Contains(LocalPrefs.GetInt(LevelManager.OwnedVehicleKey, 0)) ? Pool : Poolc;

    protected override string DetermineObjectPoolName() => "[MultipleObjectPooler] " + SceneObject.Name;

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var entry in ActiveList)
        {
            for (var n = 0; n < SparesPerTemplate && entry is { PoolCanExpand: true, ScenobjToPool: not null }; n++)
            {
                _spares.Add((MakeCopy(entry.ScenobjToPool, entry.ScenobjToPool.Name), entry.ScenobjToPool));
            }
        }
    }

    // Runs once a run (see RunStart.Reset): optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void FillObjectPool()
    {
        if (_waitingPool == null)
        {
            CreateWaitingPool();
        }
        // The copies it holds wait as spares, to be renewed as the pool fills and grows again.
        for (var i = 0; i < _pooledScenobjs.Count; i++)
        {
            _spares.Add((_pooledScenobjs[i], _templates[i]));
        }
        _pooledScenobjs.Clear();
        _templates.Clear();
        _pooledScenobjsOriginalOrder.Clear();
        _renewedCount = 0;
        if (Pool.Count < 2 || Poolc.Count < 2)
        {
            CanPoolSameObjectTwice = true;
        }
        var entries = ActiveList;
        if (PoolingMethod == PoolingMethods.OriginalOrder)
        {
            var made = _made;
            made.Clear();
            for (var i = 0; i < entries.Count; i++)
            {
                made.Add(0);
            }
            bool added;
            do
            {
                added = false;
                for (var i = 0; i < entries.Count; i++)
                {
                    if (made[i] < entries[i].PoolSize && entries[i].ScenobjToPool != null)
                    {
                        AddToFill(entries[i].ScenobjToPool!);
                        made[i]++;
                        added = true;
                    }
                }
            }
            while (added);
        }
        else
        {
            foreach (var entry in entries)
            {
                for (var n = 0; n < entry.PoolSize && entry.ScenobjToPool != null; n++)
                {
                    AddToFill(entry.ScenobjToPool);
                }
            }
        }
        ReserveFilled();
        if (PoolingMethod is PoolingMethods.OriginalOrder or PoolingMethods.OriginalOrderSequential)
        {
            _pooledScenobjsOriginalOrder.AddRange(_pooledScenobjs);
        }
    }

    /// <summary>
    /// Puts the pool back as a fresh scene has it: the chosen vehicle's copies as new, none of them
    /// used yet, no more of them than a fresh pool has. The copies of earlier runs are renewed, not
    /// made again: a renewed copy starts as a new one does (it moves from the frame after it is
    /// placed, in the order of a new copy), so a run is the run its seed and input make. A random
    /// pick depends on the count, so the copies the pool grew by wait as spares until it grows again.
    /// The copies are switched off now and take now the identities and hook places a renewal would
    /// give them (<see cref="SceneObject.ReserveRenewal"/>), but are renewed over the next frames
    /// (<see cref="RenewalsPerFrame"/>), or when handed out, so the frame a run starts on stays short.
    /// </summary>
    public void ResetForRun()
    {
        _lastPooledObjectName = string.Empty;
        _currentIndex = 0;
        FillObjectPool();
    }

    /// <summary>True while copies of this run wait to be renewed.</summary>
    public bool RenewalsPending => _renewedCount < _pooledScenobjs.Count;

    /// <summary>
    /// Puts a copy of <paramref name="template"/> into the pool being filled: a spare waits in its place
    /// to be renewed (switched off with the rest of the fill, so nothing of an earlier run goes on), a
    /// new copy is made at once.
    /// </summary>
    // Once a run: optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddToFill(SceneObject template)
    {
        for (var i = 0; i < _spares.Count; i++)
        {
            if (ReferenceEquals(_spares[i].Template, template))
            {
                var copy = _spares[i].Copy;
                _spares.RemoveAt(i);
                _reserving.Add((copy, template));
                _pooledScenobjs.Add(copy);
                _templates.Add(template);
                return;
            }
        }
        ReserveFilled();
        RenewThrough(_pooledScenobjs.Count - 1);
        _pooledScenobjs.Add(MakeCopy(template, template.Name));
        _templates.Add(template);
        _renewedCount = _pooledScenobjs.Count;
    }

    /// <summary>Switches off the copies put into the pool since the last call and reserves their renewal, all at once.</summary>
    private void ReserveFilled()
    {
        if (_reserving.Count > 0)
        {
            SceneObject.ReserveRenewals(_reserving);
            _reserving.Clear();
        }
    }

    /// <summary>Renews the copies waiting for it, in copy order, up to and including the one at <paramref name="index"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RenewThrough(int index)
    {
        for (; _renewedCount <= index && _renewedCount < _pooledScenobjs.Count; _renewedCount++)
        {
            var old = _pooledScenobjs[_renewedCount];
            var template = _templates[_renewedCount];
            var copy = RenewCopy(old, template, template.Name);
            if (!ReferenceEquals(copy, old))
            {
                // Renewing made a new copy in its place (the old one had lost the template's shape).
                _pooledScenobjs[_renewedCount] = copy;
                for (var at = 0; at < _pooledScenobjsOriginalOrder.Count; at++)
                {
                    if (ReferenceEquals(_pooledScenobjsOriginalOrder[at], old))
                    {
                        _pooledScenobjsOriginalOrder[at] = copy;
                    }
                }
            }
        }
    }

    /// <summary>The copy the pool hands out, renewed first when it still waits for that.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SceneObject? Renewed(SceneObject? copy)
    {
        if (copy == null || !RenewalsPending)
        {
            return copy;
        }
        var index = _renewedCount;
        while (index < _pooledScenobjs.Count && !ReferenceEquals(_pooledScenobjs[index], copy))
        {
            index++;
        }
        if (index == _pooledScenobjs.Count)
        {
            return copy;
        }
        RenewThrough(index);
        return _pooledScenobjs[index];
    }

    // A few a frame, so the frame a run starts on renews none and no later frame many.
    protected override void OnLateFrame()
    {
        if (RenewalsPending)
        {
            RenewThrough(_renewedCount + RenewalsPerFrame - 1);
        }
    }

    /// <summary>A new copy of <paramref name="template"/> for the pool: a spare renewed when there is one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected virtual SceneObject AddOneObjectToThePool(SceneObject template)
    {
        // A copy the pool grows by comes after every copy it has, renewed in copy order.
        RenewThrough(_pooledScenobjs.Count - 1);
        SceneObject? copy = null;
        for (var i = 0; i < _spares.Count; i++)
        {
            if (ReferenceEquals(_spares[i].Template, template))
            {
                copy = RenewCopy(_spares[i].Copy, template, template.Name);
                _spares.RemoveAt(i);
                break;
            }
        }
        copy ??= MakeCopy(template, template.Name);
        _pooledScenobjs.Add(copy);
        _templates.Add(template);
        _renewedCount = _pooledScenobjs.Count;
        return copy;
    }

    public override SceneObject? GetPooledScenobj()
    {
        var result = Renewed(PoolingMethod switch
        {
            PoolingMethods.OriginalOrder or PoolingMethods.OriginalOrderSequential => GetPooledScenobjOriginalOrder(),
            PoolingMethods.RandomBetweenObjects => GetPooledScenobjRandomBetweenObjects(),
            _ => GetPooledScenobjPoolSizeBased(),
        });
        _lastPooledObjectName = result != null ? result.Name : string.Empty;
        return result;
    }

    protected virtual SceneObject? GetPooledScenobjOriginalOrder()
    {
        if (_pooledScenobjsOriginalOrder.Count == 0)
        {
            return null;
        }
        if (_currentIndex >= _pooledScenobjsOriginalOrder.Count)
        {
            _currentIndex = 0;
        }
        var copy = _pooledScenobjsOriginalOrder[_currentIndex];
        var entry = GetPoolObject(copy);
        if (entry == null || !entry.Enabled)
        {
            _currentIndex++;
            return null;
        }
        if (!copy.ActiveFlag)
        {
            _currentIndex++;
            return copy;
        }
        var other = FindInactiveObject(copy.Name, _pooledScenobjs);
        if (other != null)
        {
            _currentIndex++;
            return other;
        }
        if (entry.PoolCanExpand && entry.ScenobjToPool != null)
        {
            _currentIndex++;
            return AddOneObjectToThePool(entry.ScenobjToPool);
        }
        return null;
    }

    protected virtual SceneObject? GetPooledScenobjPoolSizeBased()
    {
        var count = _pooledScenobjs.Count;
        if (count == 0)
        {
            return null;
        }
        var random = Runtime.Require().Random;
        var index = random.Range(0, count);
        for (var tries = 0; !PoolObjectEnabled(_pooledScenobjs[index]) && tries < count; tries++)
        {
            index = random.Range(0, count);
        }
        if (!PoolObjectEnabled(_pooledScenobjs[index]))
        {
            return null;
        }
        if (!CanPoolSameObjectTwice)
        {
            for (var tries = 0; _pooledScenobjs[index].Name == _lastPooledObjectName && tries < count; tries++)
            {
                index = random.Range(0, count);
            }
        }
        var picked = _pooledScenobjs[index];
        if (!picked.ActiveFlag)
        {
            return picked;
        }
        var other = FindInactiveObject(picked.Name, _pooledScenobjs);
        if (other != null)
        {
            return other;
        }
        var entry = GetPoolObject(picked);
        return entry is { PoolCanExpand: true, ScenobjToPool: not null } ? AddOneObjectToThePool(entry.ScenobjToPool) : null;
    }

    protected virtual SceneObject? GetPooledScenobjRandomBetweenObjects()
    {
        var entries = ActiveList;
        if (entries.Count == 0)
        {
            return null;
        }
        var random = Runtime.Require().Random;
        var copies = _pooledScenobjs.Count;
        var index = random.Range(0, entries.Count);
        if (!CanPoolSameObjectTwice)
        {
            for (var tries = 0; entries[index].ScenobjToPool?.Name == _lastPooledObjectName && tries < copies; tries++)
            {
                index = random.Range(0, entries.Count);
            }
        }
        var limit = Math.Min(entries.Count, copies);
        for (var step = 0; step < limit; step++)
        {
            var entry = entries[(index + step) % entries.Count];
            if (!entry.Enabled || entry.ScenobjToPool == null)
            {
                continue;
            }
            var copy = FindInactiveObject(entry.ScenobjToPool.Name, _pooledScenobjs);
            if (copy != null)
            {
                return copy;
            }
            if (entry.PoolCanExpand)
            {
                return AddOneObjectToThePool(entry.ScenobjToPool);
            }
        }
        return null;
    }

    public SceneObject? FindInactiveObject(string name, List<SceneObject> list)
    {
        foreach (var copy in list)
        {
            if (copy.Name == name && !copy.ActiveFlag)
            {
                return copy;
            }
        }
        return null;
    }

    public SceneObject? FindAnyInactiveObject(List<SceneObject> list)
    {
        foreach (var copy in list)
        {
            if (!copy.ActiveFlag)
            {
                return copy;
            }
        }
        return null;
    }

    public SceneObject? FindObject(string name, List<SceneObject> list)
    {
        foreach (var copy in list)
        {
            if (copy.Name == name)
            {
                return copy;
            }
        }
        return null;
    }

    public MultipleObjectPoolerObject? GetPoolObject(SceneObject? copy)
    {
        if (copy == null)
        {
            return null;
        }
        foreach (var entry in ActiveList)
        {
            if (entry.ScenobjToPool != null && entry.ScenobjToPool.Name == copy.Name)
            {
                return entry;
            }
        }
        return null;
    }

    public bool PoolObjectEnabled(SceneObject? copy) => GetPoolObject(copy) is { Enabled: true };

    public void EnableObjects(string name, bool status)
    {
        foreach (var entry in ActiveList)
        {
            if (entry.ScenobjToPool != null && entry.ScenobjToPool.Name == name)
            {
                entry.Enabled = status;
            }
        }
    }

    public void ResetCurrentIndex() => _currentIndex = 0;
}
