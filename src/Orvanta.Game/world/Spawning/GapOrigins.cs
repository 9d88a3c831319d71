/*
 * Tells DistanceSpawner where a gap's height and depth are measured from.
 */
namespace Orvanta.Game.World.Spawning;

public enum GapOrigins
{
    Spawner = 0,
    LastSpawnedObject = 1,
}
