/*
 * Drives routines and timed calls on a headless host and checks when they resume, freeze and stop.
 * Ticker counts its own runs, so a test starts a routine or timed call, steps frames and compares
 * Ticks with a total worked out by hand. The host field is initialised before the constructor body
 * runs, so it already exists when the ticker's scene object is created.
 */
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;

namespace Orvanta.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Ticker _ticker;

    public RoutineTests() => _ticker = new SceneObject("ticker").AddComponent<Ticker>();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ShortWaitsResumeAtMostOncePerFrame()
    {
        _ticker.StartRoutine(_ticker.Count(0.01f));

        _host.StepFrames(30, 1f / 30f);

        // The routine runs to its first wait inside StartRoutine, giving 1, and then once in each
        // of the 30 frames: 1 + 30 = 31. The 0.01 s wait would fit about three times into a 1/30 s
        // frame, but missed resumes are not made up.
        Assert.Equal(31, _ticker.Ticks);
    }

    [Fact]
    public void WaitsAreFrozenWhileTheTimeScaleIsZeroAndResumeAfter()
    {
        _ticker.StartRoutine(_ticker.Count(1f));
        _host.Step();
        _host.Runtime.GameTime.TimeScale = 0f;
        _host.StepSeconds(5f);
        Assert.Equal(1, _ticker.Ticks);

        _host.Runtime.GameTime.TimeScale = 1f;
        _host.StepSeconds(1.01f);
        Assert.Equal(2, _ticker.Ticks);
    }

    [Fact]
    public void ZeroSecondWaitResumesInTheNextFrame()
    {
        _ticker.StartRoutine(_ticker.Count(0f));
        Assert.Equal(1, _ticker.Ticks);
        _host.Step();
        Assert.Equal(2, _ticker.Ticks);
    }

    [Fact]
    public void RoutinesStopWhenTheirObjectIsDeactivatedOrByHandle()
    {
        var routine = _ticker.StartRoutine(_ticker.Count(0f));
        _host.Step();
        _ticker.SceneObject.SetActive(false);
        _ticker.SceneObject.SetActive(true);
        _host.StepFrames(3);
        Assert.False(routine.IsRunning);
        // One tick comes from the start and one from the single step. Reactivating the object does
        // not bring the routine back, so the three later frames add nothing.
        Assert.Equal(2, _ticker.Ticks);

        var second = _ticker.StartRoutine(_ticker.Count(0f));
        second.Stop();
        _host.StepFrames(3);
        // Starting the second routine ticks once before Stop is reached, hence 2 + 1 = 3.
        Assert.Equal(3, _ticker.Ticks);
    }

    [Fact]
    public void TimedCallsRunInScaledTimeAndAreCancelledAllAtOnce()
    {
        _ticker.Invoke(nameof(Ticker.Tick), 0.5f);
        _ticker.InvokeRepeating(nameof(Ticker.Tick), 0.1f, 0.1f);
        _host.StepSeconds(0.55f);
        // The repeating call runs at 0.1, 0.2, 0.3, 0.4 and 0.5 s and the single call at 0.5 s, so
        // 5 + 1 = 6 by 0.55 s.
        Assert.Equal(6, _ticker.Ticks);
        Assert.True(_ticker.IsInvokePending(nameof(Ticker.Tick)));

        _ticker.CancelInvokes();
        _host.StepSeconds(1f);
        Assert.Equal(6, _ticker.Ticks);
        Assert.False(_ticker.IsInvokePending());
    }

    [Fact]
    public void TimedCallOfAnUnknownOperationIsRefusedWithItsName()
    {
        var error = Assert.Throws<ArgumentException>(() => _ticker.Invoke("Nope", 1f));
        Assert.Contains("'Nope'", error.Message);
    }

    public sealed class Ticker : Behaviour
    {
        public int Ticks { get; private set; }

        public void Tick() => Ticks++;

        public IEnumerator<Wait> Count(float seconds)
        {
            while (true)
            {
                Ticks++;
                yield return Wait.ForSeconds(seconds);
            }
        }
    }
}
