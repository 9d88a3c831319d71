/*
 * Checks how the vehicle moves under its fly force, gravity and speed cap, and what happens to it
 * at rest, outside a run and at death. The tests share one RunFixture field, which xUnit creates
 * anew for each test case and Dispose releases. Most tests press the main action first, because
 * the vehicle is frozen until a press starts the run, and then set the body's state directly and
 * step.
 */
using System.Numerics;
using Orvanta.Game.Core;

namespace Orvanta.Game.Tests.World;

public sealed class FlightTests : IDisposable
{
    private readonly RunFixture _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The vector (3, 4.5) is about 5.41 long, so it is scaled to about (2.77, 4.16) with length 5.
    /// Both parts are below 5, so a cap on each axis alone would leave it unchanged and fail the
    /// length check.
    /// </summary>
    [Fact]
    public void PhysicsStepCapsTheWholeVelocityVector()
    {
        _run.Vehicle.MainActionStart();
        _run.Vehicle.MainActionEnd();
        _run.Step();
        _run.Body.Velocity = new Vector2(3f, 4.5f);
        // Without gravity the step adds no velocity, which keeps the ratio of X to Y comparable.
        _run.Host.Runtime.Space2D.Gravity = Vector2.Zero;

        _run.Step();

        Assert.Equal(5f, _run.Body.Velocity.Length(), 3);
        Assert.Equal(3f / 4.5f, _run.Body.Velocity.X / _run.Body.Velocity.Y, 3);
    }

    [Fact]
    public void HoldingClimbsWithTheFlyForceAndReleasingFalls()
    {
        _run.Vehicle.MainActionStart();
        _run.Host.Host.StepSeconds(0.2f);
        // Read before the release, as the net 10.19 over 0.2 seconds gives about 2.
        var climbing = _run.Body.Velocity.Y;
        _run.Vehicle.MainActionEnd();
        _run.Host.Host.StepSeconds(0.5f);

        // 20 up against 9.81 down: about 10 units per second squared of climb.
        Assert.InRange(climbing, 1.5f, 2.5f);
        // Half a second of falling takes off about 4.9, so 4 leaves some margin.
        Assert.True(_run.Body.Velocity.Y < climbing - 4f);
    }

    [Theory]
    [InlineData(GameStatus.Paused)]
    [InlineData(GameStatus.GameOver)]
    [InlineData(GameStatus.LifeLost)]
    public void APressOutsideARunNeitherBoostsNorChangesTheStatus(GameStatus status)
    {
        _run.Game.SetStatus(status);

        _run.Vehicle.MainActionStart();

        Assert.False(_run.Vehicle.Boosting);
        Assert.Equal(status, _run.Game.Status);
    }

    [Fact]
    public void AtRestTheNoseAndTheBankSettleAtZero()
    {
        _run.Vehicle.MainActionStart();
        _run.Vehicle.MainActionEnd();
        _run.Step();
        _run.Vehicle.ActualRocket!.Transform.LocalAngles = new Vector3(20f, 0f, 0f);
        // A kinematic body with no velocity stays put, so only the settling of the angles is left
        // to observe.
        _run.Body.IsKinematic = true;
        _run.Body.Velocity = Vector2.Zero;

        _run.Host.Host.StepSeconds(3f);

        Assert.Equal(0f, _run.Vehicle.ActualRocket.Transform.LocalAngles.X, 1);
        // The signed form makes an angle just under 360 count as close to zero.
        Assert.Equal(0f, Orvanta.Engine.Objects.EulerMath.Signed(_run.Vehicle.RocketContainer!.Transform.Angles.Z), 1);
    }

    [Fact]
    public void ADyingVehicleExplodesAndTheExplosionOutlivesIt()
    {
        var explosion = Orvanta.Engine.Objects.SceneObject.CreateTemplate("Boom");
        _run.Vehicle.Explosion = explosion;
        _run.Vehicle.MainActionStart();
        _run.Step();

        _run.Level.KillCharacter(_run.Vehicle);
        _run.Step();
        Assert.NotNull(_run.Host.Runtime.Scenes.FindObject("Boom"));

        _run.Host.Host.StepSeconds(2.1f);
        Assert.Null(_run.Host.Runtime.Scenes.FindObject("Boom"));
    }
}
