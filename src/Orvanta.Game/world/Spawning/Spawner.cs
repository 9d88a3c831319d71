using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;
using Orvanta.Game.World.Pools;

namespace Orvanta.Game.World.Spawning;

/// <summary>Takes copies from the pooler on its object and places them with a random size and rotation.</summary>
public class Spawner : Behaviour
{
    public Vector3 MinimumSize = Vector3.One;
    public Vector3 MaximumSize = Vector3.One;
    public bool PreserveRatio;
    public Vector3 MinimumRotation;
    public Vector3 MaximumRotation;
    public bool Spawning = true;
    public bool OnlySpawnWhileGameInProgress = true;
    public float InitialDelay;

    protected ObjectPooler? _objectPooler;
    // In clock ticks: a difference of ticks is exact, so the delay ends on the same frame of a run whatever the game time at its start.
    protected long _startTicks;

    protected override void OnCreated()
    {
        _objectPooler = GetComponent<ObjectPooler>();
        _startTicks = GameTime.Ticks;
    }

    /// <summary>A run starts: the initial delay counts from now, however long the scene has been up.</summary>
    public virtual void StartRun() => _startTicks = GameTime.Ticks;

    public virtual SceneObject? Spawn(Vector3 spawnPosition, bool triggerObjectActivation = true)
    {
        if (OnlySpawnWhileGameInProgress && GameManager.Existing?.Status != GameStatus.GameInProgress)
        {
            return null;
        }
        if (GameTime.Ticks - _startTicks < GameClock.ToTicks(InitialDelay) || !Spawning)
        {
            return null;
        }
        var copy = _objectPooler?.GetPooledScenobj();
        if (copy == null)
        {
            return null;
        }
        var random = Runtime.Require().Random;
        if (PreserveRatio)
        {
            var factor = random.Range(MinimumSize.X, MaximumSize.X);
            copy.Transform.LocalScale = new Vector3(factor);
        }
        else
        {
            copy.Transform.LocalScale = RandomVector(random, MinimumSize, MaximumSize);
        }
        var poolable = copy.GetComponent<PoolableObject>()
            ?? throw new InvalidOperationException(SceneObject.Name + " is trying to spawn objects that don't have a PoolableObject component.");
        copy.Transform.Position = spawnPosition;
        copy.Transform.Rotation = EulerMath.FromEulerDegrees(RandomVector(random, MinimumRotation, MaximumRotation));
        copy.SetActive(true);
        if (triggerObjectActivation)
        {
            poolable.TriggerOnSpawnComplete();
            ReactivateChildren(copy);
        }
        return copy;
    }

    protected static Vector3 RandomVector(Engine.Randomness.GameRandom random, Vector3 min, Vector3 max) =>
        new(random.Range(min.X, max.X), random.Range(min.Y, max.Y), random.Range(min.Z, max.Z));

    protected static void ReactivateChildren(SceneObject copy)
    {
        var transform = copy.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).Owner.GetComponent<ReactivateOnSpawn>()?.Reactivate();
        }
    }
}
