using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Game.Core;
using Orvanta.Game.World.Pools;

namespace Orvanta.Game.World.Spawning;

/// <summary>
/// Keeps a wall continuous: each new piece starts at the height where the last one's surface
/// ends, climbing or falling (a mirrored piece) so its end stays inside the allowed band
/// (<see cref="DistanceSpawner.MinimumYClamp"/> to <see cref="DistanceSpawner.MaximumYClamp"/>
/// around the spawner). A pause or a new run carries on from the last piece still in play,
/// such as the last piece of the cave entrance, so the wall never breaks.
/// </summary>
public class CaveWallSpawner : DistanceSpawner
{
    private Transform? _continueFrom;
    private Transform? _joinedTo;
    private Transform? _joining;

    /// <summary>
    /// The chain goes on from this piece as soon as the run is in progress. A piece this spawner
    /// placed at the start of the same frame, before the piece was laid, would overlap it and goes back.
    /// </summary>
    public void ContinueFrom(SceneObject piece)
    {
        if (_lastSpawnedTransform != null && !ReferenceEquals(_lastSpawnedTransform, piece.Transform))
        {
            _lastSpawnedTransform.Owner.GetComponent<PoolableObject>()?.Destroy();
        }
        _lastSpawnedTransform = null;
        _joining = null;
        _joinedTo = null;
        _continueFrom = piece.Transform;
    }

    public override void StartRun()
    {
        base.StartRun();
        _continueFrom = null;
        _joinedTo = null;
        _joining = null;
    }

    protected override void CheckSpawn()
    {
        if (_lastSpawnedTransform == null && _continueFrom != null && _continueFrom.Owner.ActiveInTree
            && GameManager.Existing?.Status == GameStatus.GameInProgress)
        {
            // The next piece moves from the frame it is placed; until the one it joins moves too, they would part.
            if (_continueFrom.Owner.GetComponent<MovingObject>() is { Enabled: false })
            {
                return;
            }
            _lastSpawnedTransform = _continueFrom;
            _nextSpawnDistance = (_continueFrom.Owner.GetComponent<PoolableObject>()?.Size.X ?? 0f) / 2f;
        }
        base.CheckSpawn();
    }

    protected override void DistanceSpawn(Vector3 spawnPosition)
    {
        var previous = _lastSpawnedTransform;
        base.DistanceSpawn(spawnPosition);
        var placed = _lastSpawnedTransform;
        if (placed == null || ReferenceEquals(placed, previous))
        {
            return;
        }
        _continueFrom = placed;
        var piece = placed.Owner.GetComponent<WallPiece>();
        if (piece == null)
        {
            return;
        }
        _joinedTo = previous;
        _joining = placed;
        var low = Transform.Position.Y + MinimumYClamp;
        var high = Transform.Position.Y + MathF.Max(MinimumYClamp, MaximumYClamp);
        var start = previous?.Owner.GetComponent<WallPiece>()?.RightJoint ?? ((low + high) * 0.5f);
        var climb = MathF.Abs(piece.Rise);
        var mirrored = false;
        if (climb > 0f)
        {
            var upFits = start + climb <= high;
            var downFits = start - climb >= low;
            var up = upFits == downFits
                ? (upFits ? Runtime.Require().Random.Value < 0.5f : start < (low + high) * 0.5f)
                : upFits;
            mirrored = (piece.Rise > 0f) != up;
        }
        var scale = placed.LocalScale;
        scale.X = mirrored ? -MathF.Abs(scale.X) : MathF.Abs(scale.X);
        placed.LocalScale = scale;
        var position = placed.Position;
        position.Y = mirrored ? start - piece.Rise : start;
        placed.Position = position;
    }

    /// <summary>
    /// Once every piece has moved this frame, the new one is set edge to edge with the one it
    /// joins: whether a piece activated mid-frame moves in that frame depends on the update order.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (_joining != null && _joinedTo != null && _joinedTo.Owner.ActiveInTree && _joining.Owner.ActiveInTree)
        {
            var width = _joinedTo.Owner.GetComponent<PoolableObject>()?.Size.X ?? 0f;
            var own = _joining.Owner.GetComponent<PoolableObject>()?.Size.X ?? 0f;
            var position = _joining.Position;
            position.X = _joinedTo.Position.X + ((width + own) / 2f);
            _joining.Position = position;
        }
        _joining = null;
        _joinedTo = null;
    }
}
