using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Game.World.Pools;

namespace Orvanta.Game.World.Spawning;

/// <summary>
/// Once its spawner has placed the piece, moves it against the cave's ceiling or floor at its x,
/// or into the middle of the passage, so obstacles hang from the walls and coins stay reachable.
/// An obstacle rests on the wall across its whole <see cref="Span"/>, set into it where the
/// surface is uneven. A piece in the middle keeps <see cref="Clearance"/> from every wall and
/// obstacle, moving up or down the passage for it or, with no room anywhere, leaving play; an
/// obstacle that anchors later makes the pieces it would touch look again. A piece placed beyond
/// the end of the walls built so far tries again at the end of each frame until they reach it.
/// </summary>
public class CaveAnchor : Behaviour
{
    public CaveSide Side = CaveSide.Ceiling;

    /// <summary>A height inside the passage at every point of the cave, where the probes start.</summary>
    public float ProbeOriginY;

    public float ProbeLength = 20f;

    /// <summary>How far the piece reaches into the wall, so no seam shows.</summary>
    public float Overlap = 0.1f;

    /// <summary>Width the piece covers, probed at both ends and the middle.</summary>
    public float Span;

    /// <summary>Free room a piece in the middle keeps around itself.</summary>
    public float Clearance = 0.35f;

    /// <summary>
    /// When set, the y scale the spawner gave the piece is the share of the passage's height it
    /// reaches across, and the piece is stretched to that length when it anchors.
    /// </summary>
    public bool ScaleIsReach;

    /// <summary>
    /// With <see cref="ScaleIsReach"/>: the piece keeps its size and is moved out from the wall
    /// until its far end reaches that share of the passage (a bird gliding below the clouds).
    /// </summary>
    public bool ReachByMoving;

    private static readonly Collider2D[] s_touching = new Collider2D[16];
    private static readonly Collider2D[] s_reached = new Collider2D[16];
    private static readonly float[] s_middleShares = [0.5f, 0.3f, 0.7f, 0.15f, 0.85f];

    private PoolableObject? _poolable;
    private Collider2D? _extent;
    private float _length;
    private bool _anchored = true;
    private int _groundMask;
    private int _hazardMask;
    private int _pickupMask;

    // Made with the component and kept when its copy is renewed, so a renewal subscribes without allocating.
    [RuntimeOnly]
    private readonly Action _anchor;

    public CaveAnchor() => _anchor = Anchor;

    protected override void OnCreated()
    {
        _groundMask = MaskOf("Ground");
        _hazardMask = _groundMask | MaskOf("Obstacle");
        _pickupMask = MaskOf("Pickup");
        _poolable = GetComponent<PoolableObject>();
        _extent = GetComponent<Collider2D>();
        _length = _extent is BoxShape2D box ? box.Size.Y : 0f;
        if (_poolable != null)
        {
            _poolable.OnSpawnComplete += _anchor;
        }
    }

    private static int MaskOf(string layer) => Layers.LayerNamed(layer) is var index and >= 0 ? 1 << index : 0;

    protected override void OnDestroyed()
    {
        if (_poolable != null)
        {
            _poolable.OnSpawnComplete -= _anchor;
        }
    }

    public bool Anchored => _anchored;

    // After every piece has moved: in the middle of a frame some walls have moved and some not,
    // and a probe could fall through the crack between them.
    protected override void OnLateFrame()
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
        var half = Span * 0.5f * MathF.Abs(Transform.LocalScale.X);
        var floor = float.MinValue;
        var ceiling = float.MaxValue;
        var across = 0f;
        var deepestFloor = float.MaxValue;
        var deepestCeiling = float.MinValue;
        for (var i = -1; i <= 1; i++)
        {
            var x = position.X + (i * half);
            var mask = Side == CaveSide.Middle ? _hazardMask : _groundMask;
            if (!CavePassage.At(x, ProbeOriginY, ProbeLength, mask, out var low, out var high))
            {
                // No wall here yet (or only one side of it): try again next frame.
                return false;
            }
            if (i == 0)
            {
                across = high - low;
            }
            floor = MathF.Max(floor, low);
            ceiling = MathF.Min(ceiling, high);
            deepestFloor = MathF.Min(deepestFloor, low);
            deepestCeiling = MathF.Max(deepestCeiling, high);
        }
        var drop = 0f;
        if (ScaleIsReach && Side != CaveSide.Middle && _length > 0f)
        {
            var scale = Transform.LocalScale;
            if (ReachByMoving)
            {
                drop = MathF.Max(0f, (scale.Y * across) - _length - Overlap);
                scale.Y = 1f;
            }
            else
            {
                scale.Y = scale.Y * across / _length;
            }
            Transform.LocalScale = scale;
        }
        switch (Side)
        {
            case CaveSide.Ceiling:
                position.Y = deepestCeiling + Overlap - drop;
                break;
            case CaveSide.Floor:
                position.Y = deepestFloor - Overlap + drop;
                break;
            default:
                return PlaceInMiddle(position, floor, ceiling);
        }
        Transform.Position = position;
        _anchored = true;
        MakeRoom();
        return true;
    }

    /// <summary>Tries heights across the free stretch, the middle first; with none free the piece leaves play.</summary>
    private bool PlaceInMiddle(Vector3 position, float floor, float ceiling)
    {
        foreach (var share in s_middleShares)
        {
            position.Y = floor + ((ceiling - floor) * share);
            Transform.Position = position;
            if (IsClear())
            {
                _anchored = true;
                return true;
            }
        }
        _anchored = true;
        if (_poolable != null)
        {
            _poolable.Destroy();
        }
        else
        {
            SceneObject.SetActive(false);
        }
        return true;
    }

    private bool IsClear()
    {
        if (_extent == null)
        {
            return true;
        }
        var bounds = _extent.Bounds;
        var size = new Vector2(bounds.Size.X, bounds.Size.Y) + new Vector2(2f * Clearance);
        return Space2D.FindInBox(new Vector2(bounds.Center.X, bounds.Center.Y), size, _hazardMask, s_touching) == 0;
    }

    /// <summary>Pickups this obstacle now reaches look for another height.</summary>
    private void MakeRoom()
    {
        if (_extent == null)
        {
            return;
        }
        var bounds = _extent.Bounds;
        var size = new Vector2(bounds.Size.X, bounds.Size.Y) + new Vector2(2f * Clearance);
        var count = Space2D.FindInBox(new Vector2(bounds.Center.X, bounds.Center.Y), size, _pickupMask, s_reached);
        for (var i = 0; i < count; i++)
        {
            var other = s_reached[i];
            s_reached[i] = null!;
            var anchor = other.SceneObject.GetComponent<CaveAnchor>();
            if (anchor != null && anchor.Side == CaveSide.Middle && anchor._anchored && anchor.SceneObject.ActiveFlag)
            {
                anchor.Anchor();
            }
        }
    }
}
