/*
 * Checks ray casts, trigger contacts, rigid-body rest and box bounds of the 3D physics against a
 * headless host. Box builds the scene objects without being handed the host, so the host field has
 * to exist first. A test then lets simulated time pass by stepping the host and reads back body
 * positions or the journal. ContactLog components write to that one shared journal, so its order
 * is the order of the callbacks.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;

namespace Orvanta.Engine.Tests.Physics;

public sealed class Space3DTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Shared by the ContactLog components of a test. xUnit builds a new instance per test method,
    /// so entries cannot carry over from another test.
    /// </summary>
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    private static SceneObject Box(string name, Vector3 position, Vector3 size, string layer = "Default", bool trigger = false)
    {
        var sceneObject = new SceneObject(name) { Layer = Layers.LayerNamed(layer) };
        sceneObject.Transform.Position = position;
        var box = sceneObject.AddComponent<BoxShape3D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return sceneObject;
    }

    [Theory]
    [InlineData("Ground", "ground", 5f)]
    [InlineData("Obstacle", "rock", 1f)]
    [InlineData("Obstacle,Ground", "rock", 1f)]
    [InlineData("Player", null, 0f)]
    public void RaySeesOnlyTheMaskedLayersAndTheNearestWins(string layers, string? expected, float distance)
    {
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), "Ground");
        Box("rock", new Vector3(0f, 3.5f, 0f), Vector3.One, "Obstacle");

        // The ground's top face is at -0.5 + 0.5 = 0, 5 units below the ray's start; the rock's is
        // at 3.5 + 0.5 = 4, 1 unit below. With both layers in the mask, the rock therefore wins.
        var hits = Space3D.CastRay(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 50f, Layers.MaskOf(layers.Split(',')), out var hit);

        Assert.Equal(expected is not null, hits);
        // On a miss the hit still comes back, with a null SceneObject, which matches the null in
        // the last case.
        Assert.Equal(expected, hit.SceneObject?.Name);
        if (hits)
        {
            Assert.Equal(distance, hit.Distance, 4);
            Assert.Equal(new Vector3(0f, 5f - distance, 0f), hit.Point);
            Assert.Equal(Vector3.UnitY, hit.Normal);
        }
    }

    [Fact]
    public void TriggerBeginAndEndReachBothObjectsOnce()
    {
        var player = Box("player", new Vector3(-3.1f, 0f, 0f), Vector3.One, "Player");
        var body = player.AddComponent<Body3D>();
        body.IsKinematic = true;
        body.Velocity = new Vector3(10f, 0f, 0f);
        player.AddComponent<ContactLog>().Journal = _journal;
        var coin = Box("coin", Vector3.Zero, Vector3.One, "Pickup", trigger: true);
        var coinLog = coin.AddComponent<ContactLog>();
        coinLog.Journal = _journal;
        coinLog.Label = "c";

        // The player's right face starts at -2.6 and the coin's left face at -0.5, so at speed 10
        // they meet after 0.21 s.
        _host.StepFrames(15, PhysicsScene.Step);
        Assert.Equal(["log:trigger3d-begin:coin", "c:trigger3d-begin:player"], _journal);

        // Destroying the coin while the boxes overlap must still end the contact for the player,
        // and the coin's own log must stay silent.
        EngineObject.Destroy(coin);
        _host.StepFrames(20, PhysicsScene.Step);
        Assert.Equal(["log:trigger3d-begin:coin", "c:trigger3d-begin:player", "log:trigger3d-end:coin"], _journal);
    }

    [Fact]
    public void AFallingBoxRestsOnTheGroundAndReportsTheCollision()
    {
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), "Ground");
        var crate = Box("crate", new Vector3(0f, 3f, 0f), Vector3.One);
        var body = crate.AddComponent<Body3D>();
        crate.AddComponent<ContactLog>().Journal = _journal;

        _host.StepFrames(150, PhysicsScene.Step);

        // Ground top 0 plus half the crate's height gives 0.5.
        Assert.Equal(0.5f, body.Position.Y, 2);
        Assert.Equal(["log:collision3d-begin:ground"], _journal);

        // Without gravity the impulse leaves a constant speed, so the crate rises 1 unit in ten
        // steps, from 0.5 to 1.5.
        body.UseGravity = false;
        body.ApplyForce(new Vector3(0f, 5f, 0f), ForceKind3D.Impulse);
        _host.StepFrames(10, PhysicsScene.Step);
        Assert.Equal(["log:collision3d-begin:ground", "log:collision3d-end:ground"], _journal);
        Assert.Equal(1.5f, body.Position.Y, 2);
    }

    [Fact]
    public void KinematicBoxesIgnoreGravityAndTurnedBoxesGrowTheirBounds()
    {
        var crate = Box("crate", Vector3.Zero, new Vector3(2f, 1f, 1f));
        var body = crate.AddComponent<Body3D>();
        body.IsKinematic = true;
        _host.StepFrames(10, PhysicsScene.Step);
        Assert.Equal(Vector3.Zero, body.Position);

        // A quarter turn about z swaps the 2 by 1 extents, and the bounds show it with no physics
        // step in between.
        crate.Transform.Angles = new Vector3(0f, 0f, 90f);
        var bounds = crate.GetComponent<BoxShape3D>()!.Bounds;
        Assert.Equal(1f, bounds.Size.X, 4);
        Assert.Equal(2f, bounds.Size.Y, 4);
        Assert.Throws<ArgumentException>(() => Space3D.CastRay(Vector3.Zero, Vector3.Zero, 1f, Layers.AllLayers, out _));
    }
}
