/*
 * Measures the time and the bytes one physics step takes in a scene of fixed boxes, trigger
 * circles and moving bodies. Run builds the scene through Place, warms up with StepOnce and then
 * times the same call over a longer loop, with the clock and the allocation counter read just
 * outside it. StepOnce kicks the bodies at intervals and advances the world by one fixed step, and
 * CoinCounter tallies the triggers that begin.
 */
using System.Diagnostics;
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;

namespace Orvanta.Bench;

/// <summary>The 2D world stepping 300 colliders: 100 ground tiles, 100 trigger coins, 50 rocks and 50 dynamic bodies that keep bouncing.</summary>
public static class PhysicsBench
{
    private const int Bodies = 50;
    private const int GroundTiles = 100;
    private const int Coins = 100;
    private const int Rocks = 50;
    private const int WarmupSteps = 500;
    private const int MeasuredSteps = 10000;
    /// <summary>
    /// At 0.02 s a step, 60 steps put 1.2 simulated seconds between kicks.
    /// </summary>
    private const int KickEvery = 60;
    private const float Step = 0.02f;

    public static void Run()
    {
        using var host = new HeadlessHost();
        var ground = Layers.LayerNamed("Ground");
        for (var i = 0; i < GroundTiles; i++)
        {
            // Tiles 2 wide at a spacing of 2 meet edge to edge, from x = -101 to 99. A height of 1
            // centred on -0.5 puts their top at y = 0.
            Place(new Vector2((i * 2f) - 100f, -0.5f), new SceneObject("ground " + i) { Layer = ground }).AddComponent<BoxShape2D>().Size = new Vector2(2f, 1f);
        }
        for (var i = 0; i < Rocks; i++)
        {
            Place(new Vector2((i * 4f) - 99f, 0.5f + (i % 3)), new SceneObject("rock " + i) { Layer = Layers.LayerNamed("Obstacle") }).AddComponent<BoxShape2D>();
        }
        for (var i = 0; i < Coins; i++)
        {
            // Coins hang at heights 2 to 5, between the ground and the flyers' starting height of
            // 6.
            var coin = Place(new Vector2((i * 2f) - 99f, 2f + (i % 4)), new SceneObject("coin " + i) { Layer = Layers.LayerNamed("Pickup") });
            var circle = coin.AddComponent<CircleShape2D>();
            circle.Radius = 0.3f;
            circle.IsTrigger = true;
            coin.AddComponent<CoinCounter>();
        }
        var bodies = new List<Body2D>();
        for (var i = 0; i < Bodies; i++)
        {
            // Each flyer starts one unit to the right of the rock with the same index: x is -98
            // for flyer 0, where rock 0 is at -99.
            var flyer = Place(new Vector2((i * 4f) - 98f, 6f), new SceneObject("flyer " + i) { Layer = Layers.LayerNamed("Player") });
            if (i % 2 == 0)
            {
                flyer.AddComponent<BoxShape2D>();
            }
            else
            {
                flyer.AddComponent<CircleShape2D>();
            }
            // Only the flyers get a Body2D; the list lets StepOnce kick them without searching the
            // scene.
            bodies.Add(flyer.AddComponent<Body2D>());
        }
        var physics = host.Runtime.Space2D;
        for (var i = 0; i < WarmupSteps; i++)
        {
            StepOnce(physics, bodies, i);
        }

        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        // Counting starts again at 0, so the first measured step kicks, and 10,000 steps hold 167
        // kicks (steps 0, 60, up to 9960).
        for (var i = 0; i < MeasuredSteps; i++)
        {
            StepOnce(physics, bodies, i);
        }
        var elapsed = Stopwatch.GetElapsedTime(started);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Report.Line("physics", $"{physics.ColliderCount} colliders, {physics.BodyCount} dynamic bodies, {MeasuredSteps} steps");
        Report.Line("physics", $"time per step: {elapsed.TotalMilliseconds * 1000 / MeasuredSteps:F1} us");
        Report.Line("physics", $"bytes allocated per step: {(double)allocated / MeasuredSteps:F2} ({allocated} bytes in {MeasuredSteps} steps)");
        Report.Line("physics", $"contacts after the last step: {physics.ContactCount}, coin trigger begins: {CoinCounter.Begins}");
    }

    private static SceneObject Place(Vector2 at, SceneObject sceneObject)
    {
        sceneObject.Transform.Position = new Vector3(at, 0f);
        return sceneObject;
    }

    /// <summary>Every so often each body gets a kick, so contacts keep beginning and ending.</summary>
    private static void StepOnce(Physics2DWorld physics, List<Body2D> bodies, int step)
    {
        if (step % KickEvery == 0)
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                // The sideways part runs from -3 to 3 and the upward part from 7 to 9, fixed per
                // body: body 8 gets (-2, 9) at every kick.
                bodies[i].ApplyForce(new Vector2((i % 7) - 3f, 7f + (i % 3)), ForceKind2D.Impulse);
            }
        }
        physics.Simulate(Step);
    }

    private sealed class CoinCounter : Behaviour
    {
        /// <summary>
        /// Static, so one total serves all the coins. It is not reset after the warm-up, so the
        /// reported number includes those 500 steps.
        /// </summary>
        public static int Begins { get; private set; }

        protected internal override void OnTriggerBegin2D(Collider2D other) => Begins++;
    }
}
