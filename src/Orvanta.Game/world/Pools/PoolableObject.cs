namespace Orvanta.Game.World.Pools;

/// <summary>On every pooled copy: knows its size, returns itself to the pool, may expire after a life time.</summary>
public class PoolableObject : ObjectBounds
{
    public float LifeTime;

    public event Action? OnSpawnComplete;

    protected override void OnEnabled()
    {
        Size = GetBounds().Extents * 2f;
        if (LifeTime > 0f)
        {
            Invoke(nameof(Destroy), LifeTime);
        }
    }

    protected override void OnDisabled() => CancelInvokes();

    /// <summary>Deactivates the copy so its pool can hand it out again; pooled copies are never freed.</summary>
    public virtual void Destroy() => SceneObject.SetActive(false);

    public virtual void TriggerOnSpawnComplete() => OnSpawnComplete?.Invoke();
}
