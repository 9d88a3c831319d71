/*
 * Pins the level manager's rules for starting a run, speed, distance, the death and recycle boxes,
 * game over and restart. A RunFixture supplies the level, vehicle and game, and tests set the
 * level's fields directly before stepping with a chosen frame length. The class also listens for
 * game events while a test runs and records their names, so tests can check that an event was
 * raised and how often. Distance grows only while the level's _gameStartPause flag is true, so
 * tests that need it set the flag by hand.
 */
using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Events;

namespace Orvanta.Game.Tests.World;

public sealed class LevelManagerTests : IDisposable, ZBEventListener<ZBGameEvent>
{
    private readonly RunFixture _run = new();
    private readonly List<string> _events = [];

    public LevelManagerTests() => this.ZBEventStartListening();

    /// <summary>
    /// Stops listening before the run is torn down, so the event system keeps no reference to a
    /// finished test and teardown events are not recorded.
    /// </summary>
    public void Dispose()
    {
        this.ZBEventStopListening();
        _run.Dispose();
    }

    void ZBEventListener<ZBGameEvent>.OnZBEvent(ZBGameEvent gameEvent) => _events.Add(gameEvent.EventName);

    [Fact]
    public void VehicleWaitsFrozenAndTheFirstPressStartsTheRunAndClimbs()
    {
        Assert.Equal(GameStatus.BeforeGameStart, _run.Game.Status);
        Assert.True(_run.Body.IsKinematic);

        _run.Vehicle.MainActionStart();
        _run.Step(10);

        Assert.Equal(GameStatus.GameInProgress, _run.Game.Status);
        Assert.Contains("GameStart", _events);
        Assert.False(_run.Body.IsKinematic);
        Assert.True(_run.Body.Velocity.Y > 0f);
    }

    /// <summary>
    /// Acceleration times frame time is added only while speed is below the maximum, and the sum is
    /// not clamped. So 49.5 + 1 × 1 ends at 50.5, above 50; 50.5 stays as it is; and 10 + 2 × 0.5
    /// gives 11.
    /// </summary>
    [Theory]
    [InlineData(49.5f, 1f, 1f, 50.5f)]
    [InlineData(50.5f, 1f, 1f, 50.5f)]
    [InlineData(10f, 2f, 0.5f, 11f)]
    public void SpeedRisesTowardTheMaximumAndMayEndSlightlyAbove(float speed, float acceleration, float frame, float expected)
    {
        _run.Level.Speed = speed;
        _run.Level.SpeedAcceleration = acceleration;
        _run.Level.MaximumSpeed = 50f;

        _run.Host.Host.Step(frame);

        Assert.Equal(expected, _run.Level.Speed, 4);
    }

    /// <summary>
    /// Each pair covers about 0.6 seconds of flight, such as 18 / 30 or 144 / 240, so at speed 10
    /// the distance is close to 6 at any frame rate.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 18)]
    [InlineData(1f / 60f, 36)]
    [InlineData(1f / 144f, 86)]
    [InlineData(1f / 240f, 144)]
    public void DistanceIsSpeedTimesFlightTimeWhateverTheFrameRateAndOnlyWhileTheGateIsOpen(float frame, int frames)
    {
        _run.Level.SpeedAcceleration = 0f;
        _run.Level.Speed = 10f;
        // A step with the gate closed must add nothing, although speed is already 10.
        _run.Host.Host.Step(frame);
        Assert.Equal(0f, _run.Level.DistanceTraveled);

        _run.Level._gameStartPause = true;
        for (var i = 0; i < frames; i++)
        {
            _run.Host.Host.Step(frame);
        }

        Assert.Equal(10f * frames * frame, _run.Level.DistanceTraveled, 3);
        // The whole number is cut off, not rounded: 86 frames at 144 a second give about 5.97,
        // which reads as 5.
        Assert.Equal((int)_run.Level.DistanceTraveled, _run.Level.DistancetoInt);
    }

    [Fact]
    public void TemporaryMultiplierLastsItsTimePlusOneFrameAndRestoresTheSavedSpeed()
    {
        var level = _run.Level;
        level.Speed = 20f;
        level.SpeedAcceleration = 1f;
        level.TemporarilyMultiplySpeed(2f, 3f);
        Assert.Equal(40f, level.Speed);

        _run.Host.Host.StepSeconds(1f, 0.5f);
        // A second multiplier while the first is active works on the saved speed and not on the
        // raised one: 20 × 3 = 60, where 40 × 3 would be 120. It also starts the time again.
        level.TemporarilyMultiplySpeed(3f, 3f);
        Assert.Equal(60f, level.Speed);

        // Six frames of half a second use up the three seconds exactly, and the factor is still
        // on; the seventh frame ends it and puts back 20.
        _run.Host.Host.StepSeconds(3f, 0.5f);
        Assert.True(level.SpeedFactorActive);
        _run.Host.Host.Step(0.5f);
        Assert.False(level.SpeedFactorActive);
        Assert.Equal(20f, level.Speed);
    }

    /// <summary>
    /// The box is 10 high around zero, so its edges lie at 5 and -5. A body whose lower side is
    /// exactly at 5 only touches and lives; at 5.2 above or -5.2 below it is fully outside and
    /// dies.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, false)]
    [InlineData(5.2f, 0f, true)]
    [InlineData(0f, -5.2f, true)]
    public void DeathBoundsTouchingTheEdgeIsStillInside(float top, float bottom, bool dies)
    {
        _run.Level.DeathBounds = new Bounds(Vector3.Zero, new Vector3(10f, 10f, 10f));
        // A bottom of zero means that the case tests the upper edge, so the body is built upward
        // from top; otherwise it hangs down from bottom.
        var bounds = bottom != 0f
            ? Bounds.FromMinMax(new Vector3(0f, bottom - 1f, 0f), new Vector3(1f, bottom, 0f))
            : Bounds.FromMinMax(new Vector3(0f, top, 0f), new Vector3(1f, top + 1f, 0f));

        Assert.Equal(dies, _run.Level.CheckDeathCondition(bounds));
    }

    /// <summary>
    /// The box is 30 wide, so its right edge is at 15, and the extra distance of 5 moves the limit
    /// to 20.
    /// </summary>
    [Theory]
    [InlineData(19.9f, false)]
    [InlineData(20.1f, true)]
    public void RecyclingWaitsUntilThePieceIsMoreThanTheDistanceBeyondTheBox(float minX, bool recycled)
    {
        _run.Level.RecycleBounds = new Bounds(Vector3.Zero, new Vector3(30f, 20f, 10f));
        var piece = Bounds.FromMinMax(new Vector3(minX, 0f, 0f), new Vector3(minX + 1f, 1f, 0f));

        Assert.Equal(recycled, _run.Level.CheckRecycleCondition(piece, 5f));
    }

    [Fact]
    public void TwoDeadlyContactsInOneFrameGiveOneGameOverAndTheScreenComesLater()
    {
        _run.Vehicle.MainActionStart();
        _run.Step();
        var at = _run.Vehicle.Transform.Position;
        RunFixture.Killer(at, new Vector2(2f, 2f));
        // The two killers differ in size but share the vehicle's position, so both touch it in the
        // same step.
        RunFixture.Killer(at, new Vector2(3f, 3f));

        _run.Step(3);

        Assert.Equal(GameStatus.GameOver, _run.Game.Status);
        Assert.Single(_events, e => e == "GameOver");
        Assert.Empty(_run.Level.CurrentPlayableCharacters);
        Assert.False(_run.Level._gameStartPause);
    }

    /// <summary>
    /// The press is needed to unfreeze the body, and the immediate release leaves it to gravity.
    /// </summary>
    [Fact]
    public void FallingWithoutInputLeavesTheDeathBoundsWithinFiveSeconds()
    {
        _run.Vehicle.MainActionStart();
        _run.Vehicle.MainActionEnd();

        _run.Host.Host.StepSeconds(5f);

        Assert.Equal(GameStatus.GameOver, _run.Game.Status);
    }

    [Fact]
    public void InSceneRestartResetsSpeedAndDistanceButNotRunningTime()
    {
        var level = (OrvantaLevelManager)_run.Level;
        level._gameStartPause = true;
        _run.Vehicle.MainActionStart();
        _run.Step(60);
        // Taken just before the restart, to show that running time carries over while speed and
        // distance go back to their starting values.
        var running = level.RunningTime;
        Assert.True(level.DistanceTraveled > 0f);

        level.orvantaLvlManagerStart();

        Assert.Equal(level.InitialSpeed, level.Speed);
        Assert.Equal(0f, level.DistanceTraveled);
        Assert.Equal(running, level.RunningTime);
        Assert.Equal(GameStatus.BeforeGameStart, _run.Game.Status);
        // Unlike a newly built vehicle, which waits frozen, the body is not kinematic after this
        // restart.
        Assert.False(_run.Body.IsKinematic);
    }
}
