/*
 * Checks how 2D bodies fall, move, take forces, rest on colliders and refuse bad settings. Tests
 * build scene objects, partly with the PhysicsScene helpers, advance the host and compare
 * positions and velocities with values worked out by hand. Neither the objects nor the static
 * Space2D are handed a runtime, so the field initializer creates the host before a test body runs.
 * The expected numbers rest on a step of 0.02 s with velocity updated before position; changing
 * either shifts them.
 */
using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;

namespace Orvanta.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each frame lasts exactly PhysicsScene.Step, so count is also the number of simulation steps.
    /// Fifty of them make one second.
    /// </summary>
    private void Steps(int count) => _host.StepFrames(count, PhysicsScene.Step);

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(2.5f)]
    [InlineData(-1f)]
    public void GravityScaleScalesTheFall(float scale)
    {
        var body = new SceneObject("faller").WithBody(gravityScale: scale);

        Steps(50);

        Assert.Equal(-9.81f * scale, body.Velocity.Y, 3);
        // Velocity is updated before position, so step k moves the body by g * 0.02 * 0.02 * k.
        // Summing k from 1 to 50 gives 1275, and with scale 1 a fall of about 5.003, a little more
        // than the continuous 4.905.
        Assert.Equal(-9.81f * scale * 0.02f * 0.02f * 1275f, body.Position.Y, 3);
        Assert.Equal(0f, body.Position.X);
    }

    [Fact]
    public void KinematicBodiesIgnoreGravityAndForcesAndMoveOnlyByVelocity()
    {
        var body = new SceneObject("frozen").WithBody(BodyKind2D.Kinematic);
        // Neither kind of push may reach a kinematic body, whether it acts at once or waits for
        // the next step; ten steps later the body hasn't moved.
        body.ApplyForce(new Vector2(100f, 0f), ForceKind2D.Impulse);
        body.ApplyForce(new Vector2(100f, 0f));
        Steps(10);
        Assert.Equal(Vector2.Zero, body.Position);
        Assert.Equal(Vector2.Zero, body.Velocity);

        // Ten steps are 0.2 s, so a velocity of (1, 2) carries the body to (0.2, 0.4).
        body.Velocity = new Vector2(1f, 2f);
        Steps(10);
        Assert.Equal(0.2f, body.Position.X, 4);
        Assert.Equal(0.4f, body.Position.Y, 4);

        // Clearing the flag makes the body Dynamic, so a single step of gravity is enough to pull
        // Y below the 2 it had.
        body.IsKinematic = false;
        Assert.Equal(BodyKind2D.Dynamic, body.Kind);
        Steps(1);
        Assert.True(body.Velocity.Y < 2f);
    }

    [Theory]
    [InlineData(ForceKind2D.Force, 1f, 0.2f)]
    [InlineData(ForceKind2D.Force, 4f, 0.05f)]
    [InlineData(ForceKind2D.Impulse, 1f, 10f)]
    [InlineData(ForceKind2D.Impulse, 4f, 2.5f)]
    public void ForceActsOverOneStepAndImpulseAtOnce(ForceKind2D mode, float mass, float expectedSpeed)
    {
        var body = new SceneObject("pushed").WithBody(gravityScale: 0f);
        body.Mass = mass;

        // A Force is stored and spent in one step: 10 / 1 * 0.02 = 0.2, or 0.05 with mass 4. An
        // Impulse changes the velocity at once by 10 / mass. Before stepping only the impulse
        // shows; three steps are run so that a force applied more than once would raise the speed
        // and fail.
        body.ApplyForce(new Vector2(10f, 0f), mode);
        Assert.Equal(mode == ForceKind2D.Impulse ? expectedSpeed : 0f, body.Velocity.X, 4);
        Steps(3);

        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
    }

    [Fact]
    public void AnImpulseOfForceTimesFrameTimeEachFrameIsASteadyForce()
    {
        var body = new SceneObject("rocket").WithBody(gravityScale: 0f);
        var frames = 0;
        while (frames < 60)
        {
            // Sixty frames each add 20 / 60 to the velocity, 20 in total at the default mass of 1.
            // The frame length differs from the 0.02 s physics step, so the sum must not depend on
            // how steps fall within frames.
            body.ApplyForce(new Vector2(0f, 20f * (1f / 60f)), ForceKind2D.Impulse);
            _host.Step(1f / 60f);
            frames++;
        }

        Assert.Equal(20f, body.Velocity.Y, 3);
    }

    [Fact]
    public void StaticBodiesStayPutAndDragSlowsDynamicOnes()
    {
        var wall = new SceneObject("wall").WithBody(BodyKind2D.Static);
        // Setting a velocity on a static body or giving it an impulse has no lasting effect: its
        // velocity reads zero afterwards.
        wall.Velocity = new Vector2(5f, 0f);
        wall.ApplyForce(new Vector2(5f, 0f), ForceKind2D.Impulse);
        var sled = new SceneObject("sled").WithBody(gravityScale: 0f);
        sled.Drag = 1f;
        sled.Velocity = new Vector2(10f, 0f);

        Steps(50);

        Assert.Equal(Vector2.Zero, wall.Position);
        Assert.Equal(Vector2.Zero, wall.Velocity);
        // Drag divides the speed by 1 + 1 * 0.02 in each step, so after fifty steps 10 / 1.02^50
        // is left, about 3.715.
        Assert.Equal(10f / MathF.Pow(1.02f, 50f), sled.Velocity.X, 3);
    }

    [Fact]
    public void MovePositionPlacesTheBodyInTheNextStepAndRotationFollowsAngularVelocityUnlessFrozen()
    {
        var body = new SceneObject("mover").WithBody(BodyKind2D.Kinematic);
        body.Velocity = new Vector2(100f, 0f);
        body.AngularVelocity = 90f;
        // MoveTo is only a request until the next step. There the target takes the place of that
        // step's velocity move: the body lands on (3, 4), not 2 units further, while it still
        // turns by 90 * 0.02 = 1.8 degrees.
        body.MoveTo(new Vector2(3f, 4f));
        Assert.Equal(Vector2.Zero, body.Position);

        Steps(1);
        Assert.Equal(new Vector2(3f, 4f), body.Position);
        Assert.Equal(1.8f, body.Transform.Angles.Z, 3);

        // The lock stops only the turning. Velocity carries the body again: 3 + 5 * 100 * 0.02 =
        // 13.
        body.LockRotation = true;
        Steps(5);
        Assert.Equal(1.8f, body.Transform.Angles.Z, 3);
        Assert.Equal(13f, body.Position.X, 3);
    }

    /// <summary>
    /// A body's position has two components; writing it must leave the transform's Z, here 7,
    /// alone.
    /// </summary>
    [Fact]
    public void PositionWritesKeepTheDepth()
    {
        var body = new SceneObject("deep").WithBody();
        body.Transform.Position = new Vector3(1f, 2f, 7f);

        body.Position = new Vector2(5f, 6f);

        Assert.Equal(new Vector3(5f, 6f, 7f), body.Transform.Position);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("circle")]
    [InlineData("turned ground")]
    public void AFallingBodyComesToRestOnTheGround(string shape)
    {
        // Centred at -0.5 with height 1, the ground has its top at y = 0. A body with half height
        // or radius 0.5 therefore rests at y = 0.5.
        var ground = PhysicsScene.Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f), "Ground");
        if (shape == "turned ground")
        {
            // A 1 by 20 box turned by 90 degrees covers the same area as the 20 by 1 ground, so
            // the same resting height now tests contact with a rotated outline.
            ground.Transform.Angles = new Vector3(0f, 0f, 90f);
            ground.GetComponent<BoxShape2D>()!.Size = new Vector2(1f, 20f);
        }
        var faller = shape == "circle"
            ? PhysicsScene.Circle("faller", new Vector2(0f, 5f), 0.5f)
            : PhysicsScene.Box("faller", new Vector2(0f, 5f), Vector2.One);
        var body = faller.WithBody();

        // This is four seconds: the 4.5 unit drop takes just under one, and the rest lets the body
        // settle.
        Steps(200);

        Assert.Equal(0.5f, body.Position.Y, 2);
        Assert.Equal(0f, body.Position.X, 4);
        Assert.Equal(0f, body.Velocity.Y, 1);
        Assert.True(Space2D.AreTouching(ground.GetComponent<Collider2D>()!, faller.GetComponent<Collider2D>()!));
    }

    [Fact]
    public void FastBodyDoesNotSinkThroughAThickFloorAndStackedBoxesShareTheLoad()
    {
        PhysicsScene.Box("ground", new Vector2(0f, -1f), new Vector2(20f, 2f), "Ground");
        var lower = PhysicsScene.Box("lower", new Vector2(0f, 0.5f), Vector2.One).WithBody();
        var upper = PhysicsScene.Box("upper", new Vector2(0f, 3f), Vector2.One).WithBody();
        // At 20 units/s the box covers 0.4 units per step, less than its own height. After six
        // seconds both boxes must sit at their stack heights, 0.5 and 1.5, to one decimal.
        upper.Velocity = new Vector2(0f, -20f);

        Steps(300);

        Assert.Equal(0.5f, lower.Position.Y, 1);
        Assert.Equal(1.5f, upper.Position.Y, 1);
    }

    [Fact]
    public void KinematicBodyPushesNothingAndIsNotPushed()
    {
        var wall = PhysicsScene.Box("wall", new Vector2(0.5f, 0f), Vector2.One);
        var mover = PhysicsScene.Box("mover", new Vector2(-1f, 0f), Vector2.One).WithBody(BodyKind2D.Kinematic);
        // The path leads straight through the wall: 5 units/s for one second takes the mover from
        // -1 to 4. The wall has no body and the mover is kinematic, so neither is displaced.
        mover.Velocity = new Vector2(5f, 0f);

        Steps(50);

        Assert.Equal(4f, mover.Position.X, 3);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), wall.Transform.Position);
    }

    /// <summary>
    /// Each setter has to check before it stores, so a refused value leaves mass, velocity and
    /// gravity as they were, which the last three assertions read back.
    /// </summary>
    [Fact]
    public void BadBodySettingsAreRejectedAndLeaveTheBodyAsItWas()
    {
        var body = new SceneObject("bad").WithBody();

        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Drag = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Velocity = new Vector2(float.PositiveInfinity, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.ApplyForce(new Vector2(float.NaN, 0f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Kind = (BodyKind2D)7);
        Assert.Throws<ArgumentOutOfRangeException>(() => Space2D.Gravity = new Vector2(0f, float.NaN));
        Assert.Equal(1f, body.Mass);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(new Vector2(0f, -9.81f), Space2D.Gravity);
    }

    [Fact]
    public void SteppingASettledSceneAllocatesNothing()
    {
        PhysicsScene.Box("ground", new Vector2(0f, -0.5f), new Vector2(40f, 1f), "Ground");
        for (var i = 0; i < 20; i++)
        {
            // Boxes of width 1 stand 1.5 apart, so they don't touch each other. Each falls from y
            // = 2 onto the ground and comes to rest overlapping its own trigger coin.
            PhysicsScene.Box("box " + i, new Vector2((i * 1.5f) - 15f, 2f), Vector2.One).WithBody();
            PhysicsScene.Circle("coin " + i, new Vector2((i * 1.5f) - 15f, 0.5f), 0.3f, "Pickup", trigger: true).Log([], "c");
        }
        var physics = _host.Runtime.Space2D;
        // The first 200 steps let the boxes land and the coins' begin hooks write their journal
        // strings, so that this allocation stays out of the measured run.
        for (var i = 0; i < 200; i++)
        {
            physics.Simulate(PhysicsScene.Step);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            physics.Simulate(PhysicsScene.Step);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Twenty boxes each touch the ground and one coin: 20 * 2 = 40 contacts. The count shows
        // that the measured steps had real pairs to work on.
        Assert.Equal(40, physics.ContactCount);
    }
}
