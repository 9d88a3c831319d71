using System.Runtime.CompilerServices;
using Orvanta.Engine.Hosting;
using Orvanta.Game.Core;
using Orvanta.Game.World.Pools;
using Orvanta.Game.World.Spawning;

namespace Orvanta.Game.Replays;

/// <summary>
/// Puts what a run's flight depends on into the state a fresh scene has, so a run's course
/// follows from its seed and its input alone: not from earlier runs in the same scene, nor from
/// how long the home panel waited. That is what lets a run replay exactly, a ghost fly the same
/// cave and every player meet the same daily cave.
/// </summary>
public static class RunStart
{
    // Reused from run to run: a run start allocates nothing of its own.
    [ThreadStatic]
    private static List<MultipleObjectPooler>? t_poolers;

    [ThreadStatic]
    private static List<Spawner>? t_spawners;

    // Once a run, so never hot enough to be optimised by use, yet it renews every pool: compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Reset(Runtime world, ulong seed)
    {
        world.Random.Reseed(seed);
        world.GameTime.RestartStepPhase();
        var level = LevelManager.Existing;
        level?.ResetRunMotion();
        var poolers = t_poolers ??= [];
        poolers.Clear();
        world.Scenes.FindAll(poolers);
        foreach (var pooler in poolers)
        {
            pooler.ResetForRun();
        }
        var spawners = t_spawners ??= [];
        spawners.Clear();
        world.Scenes.FindAll(spawners);
        foreach (var spawner in spawners)
        {
            spawner.StartRun();
        }
        world.Scenes.FindFirst<DifficultyRamp>()?.StartRun();
        world.Scenes.FindFirst<CaveEntrance>()?.StartRun();
        if (level != null)
        {
            foreach (var character in level.CurrentPlayableCharacters)
            {
                character?.OnRunStarted();
            }
        }
        poolers.Clear();
        spawners.Clear();
    }
}
