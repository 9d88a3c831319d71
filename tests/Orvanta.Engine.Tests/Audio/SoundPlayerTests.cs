/*
 * Checks how SoundPlayer moves its playhead, counts one-shot voices and registers with the
 * runtime's audio, and how Waveform validates its samples. The player tests build silent clips
 * with Clip, put a player on a new scene object with Source, then step the headless host and read
 * the player's state. Playback advances as the host steps, at a default of 1/60 s a frame, so 30
 * frames are half a second.
 */
using Orvanta.Engine.Audio;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;

namespace Orvanta.Engine.Tests.Audio;

public sealed class SoundPlayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PlayheadMovesInUnscaledTimeAndAClipEndsStoppedAndRewound()
    {
        var source = Source(Clip(1f));
        // Game time stands still from here, yet 30 frames must still move the playhead by 0.5 s.
        GameTime.TimeScale = 0f;
        source.Play();

        _host.StepFrames(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);

        // 30 + 31 = 61 frames, one more than the 1 s clip needs, so rounding cannot leave it still
        // playing.
        _host.StepFrames(31);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void LoopingWrapsThePlayheadAndPitchScalesIt()
    {
        var source = Source(Clip(1f));
        source.Loop = true;
        source.Pitch = 2f;
        source.Play();

        // 45 frames are 0.75 s; at pitch 2 the playhead covers 1.5 s and wraps in the 1 s clip to
        // 0.5.
        _host.StepFrames(45);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
    }

    [Fact]
    public void PauseHoldsResumeGoesOnStopRewinds()
    {
        var source = Source(Clip(2f));
        source.Play();
        _host.StepFrames(30);
        source.Pause();
        _host.StepFrames(30);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.5f, source.Time, 3);

        source.Resume();
        _host.StepFrames(30);
        Assert.Equal(1f, source.Time, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void OneShotsEndOnTheirOwnAndNeverExceedTheVoiceCount()
    {
        // One-shots need no Clip on the player; they show in IsSounding but not in IsPlaying.
        var source = Source(null);
        source.PlayOnce(Clip(0.5f));
        source.PlayOnce(Clip(1f), 0.5f);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsSounding);
        Assert.Equal(2, source.ActiveOneShots);

        _host.StepFrames(31);
        Assert.Equal(1, source.ActiveOneShots);
        _host.StepFrames(30);
        Assert.Equal(0, source.ActiveOneShots);
        Assert.False(source.IsSounding);

        // Asks for three voices too many: the count must stop at the limit without an exception.
        for (var i = 0; i < SoundPlayer.MaxOneShots + 3; i++)
        {
            source.PlayOnce(Clip(1f));
        }
        Assert.Equal(SoundPlayer.MaxOneShots, source.ActiveOneShots);
    }

    [Fact]
    public void DisablingStopsAndDestroyingUnregisters()
    {
        var source = Source(Clip(1f));
        source.Play();
        source.PlayOnce(Clip(1f));
        Assert.Contains(source, _host.Runtime.Audio.Sources);

        source.Enabled = false;
        Assert.False(source.IsSounding);
        Assert.DoesNotContain(source, _host.Runtime.Audio.Sources);

        // Set while the player is off, so the enable on the next line is what starts the clip.
        source.PlayOnEnable = true;
        source.Enabled = true;
        Assert.True(source.IsPlaying);

        EngineObject.Destroy(source.SceneObject);
        _host.Step();
        Assert.Empty(_host.Runtime.Audio.Sources);
    }

    [Fact]
    public void ChangingTheClipStopsAndSettersClampNonsense()
    {
        var source = Source(Clip(1f));
        source.Play();
        source.Clip = Clip(2f);
        Assert.False(source.IsPlaying);

        source.Volume = 3f;
        source.SpatialMix = float.NaN;
        source.Pitch = -1f;
        // The clip is now 2 s long, so 10 comes back as 2.
        source.Time = 10f;
        source.MaxDistance = 0.5f;

        Assert.Equal(1f, source.Volume);
        Assert.Equal(0f, source.SpatialMix);
        Assert.Equal(0f, source.Pitch);
        Assert.Equal(2f, source.Time);
        Assert.Equal(source.MinDistance, source.MaxDistance);
    }

    [Fact]
    public void ClipsRefuseSamplesThatDoNotFormWholeFrames()
    {
        Assert.Throws<ArgumentException>(() => new Waveform("c", new float[3], 2, 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Waveform("c", new float[4], 0, 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Waveform("c", new float[4], 1, 0));
        // 44100 samples over 2 channels are 22050 frames, which last 0.5 s at 44100 Hz.
        Assert.Equal(0.5f, new Waveform("c", new float[44100], 2, 44100).Length);
    }

    /// <summary>
    /// Mono, so samples equal frames: 0.5 s at the default rate gives 500, with any fraction cut
    /// off.
    /// </summary>
    internal static Waveform Clip(float seconds, int rate = 1000) => new("clip", new float[(int)(seconds * rate)], 1, rate);

    private static SoundPlayer Source(Waveform? clip)
    {
        var source = new SceneObject("speaker").AddComponent<SoundPlayer>();
        source.Clip = clip;
        return source;
    }
}
