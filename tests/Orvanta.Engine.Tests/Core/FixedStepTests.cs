using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;

namespace Orvanta.Engine.Tests.Core;

public sealed class FixedStepTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        public double FrameSeconds;

        protected internal override void OnPhysicsStep() => Steps++;

        protected internal override void OnFrame() => FrameSeconds += GameTime.DeltaTime;
    }

    public static TheoryData<float, int, int, double> Rates => new()
    {
        // frame time, frames -> physics steps, game seconds
        { 1f / 30f, 1_800, 3_000, 60 },
        { 1f / 60f, 3_600, 3_000, 60 },
        { 1f / 144f, 14_400, 5_000, 100 },
        { 1f / 240f, 14_400, 3_000, 60 },
        // At the cap of five steps a frame: 0.1 s frames still get all their steps.
        { 0.1f, 10, 50, 1 },
        // 0.11 s frames owe 5.5 steps: every second frame owes six, and the sixth is dropped.
        { 0.11f, 10, 50, 1.1 },
        // A frame of a whole second runs five steps and drops the other 45.
        { 1f, 3, 15, 3 },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void NSecondsRunNOverTheStepPhysicsStepsAtAnyFrameRateUpToTheCatchUpCap(float frameTime, int frames, int steps, double seconds)
    {
        var counter = new SceneObject("counter").AddComponent<StepCounter>();

        _host.StepFrames(frames, frameTime);

        var clock = _host.Runtime.GameTime;
        Assert.Equal(steps, counter.Steps);
        Assert.Equal(steps, clock.StepCount);
        Assert.Equal(seconds, clock.ElapsedPrecise, 9);
        Assert.Equal(GameClock.ToTicks(seconds), clock.Ticks);
        Assert.Equal(seconds, clock.RealTime, 9);
        // The frame times the game reads add up to the clock's time.
        Assert.Equal(seconds, counter.FrameSeconds, 4);
    }

    [Fact]
    public void AScaledClockCarriesTheLeftoverPartOfATickAndFreezesAtZero()
    {
        var clock = _host.Runtime.GameTime;
        // A thirteenth of a 60 Hz frame is not a whole number of ticks.
        var scale = 1f / 13f;
        clock.TimeScale = scale;
        _host.StepFrames(3_600, 1f / 60f);
        var expected = GameClock.ToTicks(60.0 * scale);
        Assert.InRange(clock.Ticks, expected - 1, expected + 1);
        Assert.Equal(expected / GameClock.ToTicks(GameClock.DefaultFixedStep), clock.StepCount);

        var steps = clock.StepCount;
        clock.TimeScale = 0f;
        _host.StepFrames(600, 1f / 60f);
        Assert.Equal(steps, clock.StepCount);
        Assert.Equal(0f, clock.DeltaTime);
        Assert.Equal(1f / 60f, clock.RealDeltaTime, 6);
        Assert.Equal(70.0, clock.RealTime, 9);
    }
}
