using System.Runtime.CompilerServices;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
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
    private static List<Behaviour>? t_found;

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
        // One walk over the scene finds them all, each kind in the scene's order; what the run start
        // changes (the pools' copies) holds none of them, so they are those that walks in between would find.
        var found = t_found ??= [];
        var poolers = t_poolers ??= [];
        var spawners = t_spawners ??= [];
        DifficultyRamp? ramp = null;
        CaveEntrance? entrance = null;
        found.Clear();
        poolers.Clear();
        spawners.Clear();
        world.Scenes.FindAll(found);
        foreach (var behaviour in found)
        {
            switch (behaviour)
            {
                case MultipleObjectPooler pooler:
                    poolers.Add(pooler);
                    break;
                case Spawner spawner:
                    spawners.Add(spawner);
                    break;
                case DifficultyRamp first when ramp == null:
                    ramp = first;
                    break;
                case CaveEntrance first when entrance == null:
                    entrance = first;
                    break;
            }
        }
        found.Clear();
        foreach (var pooler in poolers)
        {
            pooler.ResetForRun();
        }
        foreach (var spawner in spawners)
        {
            spawner.StartRun();
        }
        ramp?.StartRun();
        entrance?.StartRun();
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
