/*
 * Each frame CheckSpawn decides whether the chain needs another piece, and DistanceSpawn takes one
 * from the base class's Spawn, lays it edge to edge with the previous piece, adds a random gap and
 * makes it the new last piece. The last piece's transform and half its width are the state that
 * links one frame's decision to the next. When there is no usable last piece, the chain begins
 * again at the spawner. StartRun must come before a new run's first piece, since it clears that
 * state and restarts the initial delay.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Game.Core;
using Orvanta.Game.World.Pools;

namespace Orvanta.Game.World.Spawning;

/// <summary>Keeps a chain of pieces coming: the next one is placed as soon as the last has moved far enough left.</summary>
public class DistanceSpawner : Spawner
{
    private static readonly Vector3 s_left = new(-1f, 0f, 0f);

    public GapOrigins GapOrigin = GapOrigins.Spawner;
    public Vector3 MinimumGap = Vector3.One;
    public Vector3 MaximumGap = Vector3.One;
    /// <summary>
    /// The clamps are offsets from the spawner's own position, not world heights. DifficultyRamp
    /// rewrites the Y pair every frame on the spawners it drives, so values set by hand there do
    /// not last.
    /// </summary>
    public float MinimumYClamp;
    public float MaximumYClamp;
    public float MinimumZClamp;
    public float MaximumZClamp;
    public bool SpawnRotatedToDirection = true;

    protected Transform? _lastSpawnedTransform;
    /// <summary>
    /// Half the width of the last piece, so the next one is due once the last piece's right edge
    /// has passed the spawner.
    /// </summary>
    protected float _nextSpawnDistance;
    protected Vector3 _gap;

    protected override void OnFirstFrame() => objectPool();

    /// <summary>Takes the pooler of this object again (after an in-scene restart).</summary>
    public void objectPool() => _objectPooler = GetComponent<ObjectPooler>();

    protected override void OnFrame() => CheckSpawn();

    /// <summary>A run starts a chain of its own: nothing of the last run's chain is left to place from.</summary>
    public override void StartRun()
    {
        // Until the restarted delay runs out Spawn returns null, and CheckSpawn simply tries again
        // on each frame.
        base.StartRun();
        _lastSpawnedTransform = null;
        _nextSpawnDistance = 0f;
        _gap = Vector3.Zero;
    }

    protected virtual void CheckSpawn()
    {
        if (OnlySpawnWhileGameInProgress && GameManager.Existing?.Status != GameStatus.GameInProgress)
        {
            // Forgetting the last piece makes the next running game open with a fresh chain at the
            // spawner.
            _lastSpawnedTransform = null;
            return;
        }
        if (_lastSpawnedTransform == null || !_lastSpawnedTransform.Owner.ActiveInTree)
        {
            // A recycled last piece may be handed out again; placing the fresh chain relative to it
            // would push every later piece further out, beyond the recycle bounds.
            _lastSpawnedTransform = null;
            var random = Runtime.Require().Random;
            // A failed attempt still makes four Range calls, three here and one in DistanceSpawn,
            // so the number of attempts affects the later values of the random stream.
            DistanceSpawn(Transform.Position + RandomVector(random, MinimumGap, MaximumGap));
            return;
        }
        // With a last piece 4 wide the threshold is 2: at local x -1.9 nothing happens, at -2.1
        // the next piece is placed.
        if (Transform.ToLocalPoint(_lastSpawnedTransform.Position).X < -_nextSpawnDistance)
        {
            DistanceSpawn(Transform.Position);
        }
    }

    protected virtual void DistanceSpawn(Vector3 spawnPosition)
    {
        var random = Runtime.Require().Random;
        // Activation is held back with false because the position is not final yet; the two calls
        // at the end of this method do it instead.
        var copy = Spawn(spawnPosition, false);
        if (copy == null)
        {
            _lastSpawnedTransform = null;
            _nextSpawnDistance = random.Range(MinimumGap.X, MaximumGap.X);
            return;
        }
        var poolable = copy.GetComponent<PoolableObject>()
            ?? throw new InvalidOperationException(SceneObject.Name + " is trying to spawn objects that don't have a PoolableObject component.");
        var spawnerRotation = Transform.Rotation;
        if (SpawnRotatedToDirection)
        {
            // The piece's own random rotation is applied first, then the spawner's.
            copy.Transform.Rotation = Quaternion.Concatenate(copy.Transform.Rotation, spawnerRotation);
        }
        var moving = copy.GetComponent<MovingObject>();
        moving?.SetDirection(Vector3.Transform(s_left, spawnerRotation));
        if (_lastSpawnedTransform != null)
        {
            var last = _lastSpawnedTransform;
            var lastPoolable = last.Owner.GetComponent<PoolableObject>();
            var lastLocal = Transform.ToLocalPoint(last.Position);
            var lastHalfWidth = lastPoolable != null ? lastPoolable.Size.X / 2f : 0f;
            copy.Transform.Position = Transform.Position;
            // Half of each width puts the edges together. With the last piece 4 wide at -2.1 and a
            // new one 3 wide, this gives -2.1 + 2 + 1.5 = 1.4, so the new left edge lies at -0.1,
            // where the last one ends.
            var along = lastLocal.X + lastHalfWidth + (poolable.Size.X / 2f);
            copy.Transform.Position += Transform.Right * along;
            if (GapOrigin == GapOrigins.LastSpawnedObject)
            {
                // Y and Z build on the last piece's local offset, so heights wander from piece to
                // piece and only the clamps below keep them in the band.
                _gap = new Vector3(
                    random.Range(MinimumGap.X, MaximumGap.X),
                    lastLocal.Y + random.Range(MinimumGap.Y, MaximumGap.Y),
                    lastLocal.Z + random.Range(MinimumGap.Z, MaximumGap.Z));
                var moved = copy.Transform.Position + Vector3.Transform(_gap, copy.Transform.Rotation);
                var origin = Transform.Position;
                // Math.Clamp throws when its minimum exceeds its maximum; MathF.Max prevents that
                // by collapsing an inverted band onto the minimum.
                moved.Y = Math.Clamp(moved.Y, origin.Y + MinimumYClamp, MathF.Max(origin.Y + MinimumYClamp, origin.Y + MaximumYClamp));
                moved.Z = Math.Clamp(moved.Z, origin.Z + MinimumZClamp, MathF.Max(origin.Z + MinimumZClamp, origin.Z + MaximumZClamp));
                copy.Transform.Position = Vector3.Transform(moved, spawnerRotation);
            }
            else
            {
                // Here Y and Z are drawn afresh from the spawner, so one piece's height has no
                // effect on the next.
                _gap = RandomVector(random, MinimumGap, MaximumGap);
                _gap.Y = Math.Clamp(_gap.Y, MinimumYClamp, MathF.Max(MinimumYClamp, MaximumYClamp));
                _gap.Z = Math.Clamp(_gap.Z, MinimumZClamp, MathF.Max(MinimumZClamp, MaximumZClamp));
                copy.Transform.Position += Vector3.Transform(_gap, spawnerRotation);
            }
            moving?.Move();
        }
        poolable.TriggerOnSpawnComplete();
        ReactivateChildren(copy);
        _nextSpawnDistance = poolable.Size.X / 2f;
        _lastSpawnedTransform = copy.Transform;
    }
}
