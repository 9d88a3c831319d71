/*
 * Builds a small running level that other test classes hold as a field. The host is created by its
 * property initializer, so it exists before the constructor makes scene objects; the constructor
 * then fills in the level and steps one frame. That frame lets the level put its playable
 * character in place, which Vehicle and Body read. Tests drive time through Step or Host and must
 * dispose the fixture, which disposes the host.
 */
using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Game.Core;
using Orvanta.Game.World.Characters;
using Orvanta.Game.World.Touch;

namespace Orvanta.Game.Tests.World;

/// <summary>A small level: game and level managers, an input manager and one vehicle template, with no walls.</summary>
public sealed class RunFixture : IDisposable
{
    public RunFixture(bool orvanta = true)
    {
        var managers = new SceneObject("Managers");
        Game = managers.AddComponent<GameManager>();
        Game.TotalLives = 1;
        managers.AddComponent<InputManager>();
        var start = new SceneObject("Start");
        start.Transform.Position = new Vector3(-5f, 0f, 0f);
        var levelObject = new SceneObject("Level");
        Level = orvanta ? levelObject.AddComponent<OrvantaLevelManager>() : levelObject.AddComponent<LevelManager>();
        Level.StartingPosition = start;
        Level.PlayableCharacters = [VehicleTemplate()];
        Level.DeathBounds = new Bounds(Vector3.Zero, new Vector3(40f, 10f, 10f));
        Level.RecycleBounds = new Bounds(Vector3.Zero, new Vector3(30f, 20f, 10f));
        Level.PointsPerSecond = 0f;
        // The settings above have to be in place before this first frame, because the level starts
        // up in it.
        Host.Step();
    }

    public GameTestHost Host { get; } = new();

    public GameManager Game { get; }

    public LevelManager Level { get; }

    /// <summary>
    /// Looked up on each call, so it follows the level's current list; it throws if no vehicle has
    /// been spawned or the first one is not a CaveRacer.
    /// </summary>
    public CaveRacer Vehicle => (CaveRacer)Level.CurrentPlayableCharacters[0];

    public Body2D Body => Vehicle.GetComponent<Body2D>()!;

    /// <summary>
    /// Builds a template for the level to spawn from, not a vehicle in play; the container and
    /// model children are wired by hand because CaveRacer takes them as references.
    /// </summary>
    public static SceneObject VehicleTemplate()
    {
        var vehicle = SceneObject.CreateTemplate("Racer");
        vehicle.Tag = "Player";
        vehicle.Layer = Layers.LayerNamed("Player");
        vehicle.AddComponent<Body2D>();
        vehicle.AddComponent<BoxShape2D>().Size = new Vector2(1f, 0.4f);
        vehicle.AddComponent<RigidbodyInterface>();
        var container = vehicle.CreateChild("RocketContainer");
        var model = container.CreateChild("ActualRocket");
        var racer = vehicle.AddComponent<CaveRacer>();
        racer.RocketContainer = container;
        racer.ActualRocket = model;
        racer.ShouldResetPosition = false;
        return vehicle;
    }

    /// <summary>A deadly trigger box placed in the world.</summary>
    public static SceneObject Killer(Vector3 at, Vector2 size)
    {
        var killer = new SceneObject("Killer");
        killer.Transform.Position = at;
        var box = killer.AddComponent<BoxShape2D>();
        box.Size = size;
        box.IsTrigger = true;
        killer.AddComponent<KillsPlayerOnTouch>();
        return killer;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
