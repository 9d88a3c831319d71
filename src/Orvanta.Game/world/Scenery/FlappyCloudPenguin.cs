using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Game.World.Pools;

namespace Orvanta.Game.World.Scenery;

/// <summary>
/// A penguin on its cloud: spawned above the middle of the sky it hangs upside down from the top,
/// otherwise it stands at the bottom, reaching between 1 and its height less 2 units into the sky.
/// </summary>
public class FlappyCloudPenguin : Behaviour
{
    public float SkyBottomY;
    public float SkyTopY;

    protected float _middleY;
    protected Renderer? _renderer;
    protected Vector3 _oddVector = new(1f, -1f, 1f);

    private PoolableObject? _poolable;

    public float MiddleY => _middleY;

    // The middle is known from creation on: the first spawn can come before the first frame.
    protected override void OnCreated() => _middleY = (SkyBottomY + SkyTopY) / 2f;

    protected override void OnFirstFrame() => _middleY = (SkyBottomY + SkyTopY) / 2f;

    // Made with the component, so switching it on and off every spawn subscribes without allocating.
    [RuntimeOnly]
    private readonly Action _spawnComplete;

    public FlappyCloudPenguin() => _spawnComplete = SpawnComplete;

    protected override void OnEnabled()
    {
        _poolable = GetComponent<PoolableObject>();
        if (_poolable != null)
        {
            _poolable.OnSpawnComplete += _spawnComplete;
        }
    }

    protected override void OnDisabled()
    {
        if (_poolable != null)
        {
            _poolable.OnSpawnComplete -= _spawnComplete;
        }
    }

    public void SpawnComplete()
    {
        _renderer = GetComponent<Renderer>() ?? _renderer ?? SceneObject.GetComponentInChildren<Renderer>();
        if (_renderer == null)
        {
            return;
        }
        var above = _renderer.Bounds.Center.Y > _middleY;
        // Scale first: the spawner may have sized the piece, and the reach is measured on the picture as it will stand.
        Transform.LocalScale = above ? _oddVector : Vector3.One;
        var h = _renderer.Bounds.Size.Y;
        var r = Runtime.Require().Random.Range(1f, MathF.Max(1f, h - 2f));
        var position = Transform.Position;
        var y = above ? SkyTopY + (h / 2f) - r : SkyBottomY - (h / 2f) + r;
        Transform.Position = new Vector3(position.X, y, 0f);
    }
}
