/*
 * Watches its piece each frame and gives it back when the level reports it out of bounds, or after
 * a delay once the game is over.
 */
using Orvanta.Engine.Objects;
using Orvanta.Game.Core;
using Orvanta.Game.World.Pools;

namespace Orvanta.Game.World.Spawning;

/// <summary>Returns its piece to the pool once it has left the recycle bounds; at game over it lingers 1.9 s.</summary>
public class OutOfBoundsRecycle : Behaviour
{
    public const float GameOverDelay = 1.9f;

    public float DestroyDistanceBehindBounds = 3f;

    protected PoolableObject? _poolable;

    protected override void OnCreated() => _poolable = GetComponent<PoolableObject>();

    /// <summary>
    /// Otherwise a recycle still pending from game over could hit the piece after it had been
    /// reused.
    /// </summary>
    protected override void OnDisabled() => CancelInvokes();

    protected override void OnFrame()
    {
        var level = LevelManager.Existing;
        if (level != null && _poolable != null && level.CheckRecycleCondition(_poolable.GetBounds(), DestroyDistanceBehindBounds))
        {
            Recycle();
            return;
        }
        if (GameManager.Existing?.Status == GameStatus.GameOver)
        {
            OnGameOver();
        }
    }

    protected virtual void OnGameOver()
    {
        // OnFrame calls this on every frame of the game over, so only the first call may start the
        // timer.
        if (!IsInvokePending(nameof(Recycle)))
        {
            Invoke(nameof(Recycle), GameOverDelay);
        }
    }

    public void Recycle()
    {
        if (_poolable != null)
        {
            _poolable.Destroy();
        }
        else
        {
            // Without a PoolableObject the piece is just switched off.
            SceneObject.SetActive(false);
        }
    }
}
