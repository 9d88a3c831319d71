using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Game.World.Pools;

namespace Orvanta.Game.World.Spawning;

/// <summary>
/// Once its spawner has placed the piece, moves it against the cave's ceiling or floor at its x,
/// or into the middle of the passage, so obstacles hang from the walls and coins stay reachable.
/// A piece placed beyond the end of the walls built so far tries again each frame until they reach it.
/// </summary>
public class CaveAnchor : Behaviour
{
    public CaveSide Side = CaveSide.Ceiling;

    /// <summary>A height inside the passage at every point of the cave, where the probes start.</summary>
    public float ProbeOriginY;

    public float ProbeLength = 20f;

    /// <summary>How far the piece reaches into the wall, so no seam shows.</summary>
    public float Overlap = 0.1f;

    private PoolableObject? _poolable;
    private bool _anchored = true;
    private int _groundMask;

    protected override void OnCreated()
    {
        _groundMask = Layers.MaskOf("Ground");
        _poolable = GetComponent<PoolableObject>();
        if (_poolable != null)
        {
            _poolable.OnSpawnComplete += Anchor;
        }
    }

    protected override void OnDestroyed()
    {
        if (_poolable != null)
        {
            _poolable.OnSpawnComplete -= Anchor;
        }
    }

    public bool Anchored => _anchored;

    protected override void OnFrame()
    {
        if (!_anchored)
        {
            TryAnchor();
        }
    }

    public void Anchor() => _anchored = TryAnchor();

    private bool TryAnchor()
    {
        var position = Transform.Position;
        var origin = new Vector2(position.X, ProbeOriginY);
        var up = Space2D.CastRay(origin, Vector2.UnitY, ProbeLength, _groundMask);
        var down = Space2D.CastRay(origin, -Vector2.UnitY, ProbeLength, _groundMask);
        switch (Side)
        {
            case CaveSide.Ceiling when up.Hit:
                position.Y = up.Point.Y + Overlap;
                break;
            case CaveSide.Floor when down.Hit:
                position.Y = down.Point.Y - Overlap;
                break;
            case CaveSide.Middle when up.Hit && down.Hit:
                position.Y = (up.Point.Y + down.Point.Y) * 0.5f;
                break;
            default:
                return false;
        }
        Transform.Position = position;
        _anchored = true;
        return true;
    }
}
