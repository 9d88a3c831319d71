/*
 * Checks SoundMixer.Render by playing simple computed waveforms in a HeadlessHost and comparing
 * the samples that come out. Source puts a player on a new scene object, Sine and Constant supply
 * clips whose every sample is known, and Render fills a buffer with left and right samples in
 * turn. Its frame count is therefore half the buffer length. xUnit makes a new instance, and so a
 * new host, for each test case, but the master volume is static and has to be reset in Dispose.
 */
using System.Numerics;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Tests.Audio;

public sealed class SoundMixerTests : IDisposable
{
    private const int Rate = 44100;
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // A test lowers this to 0.25; left so, it would scale the output of later tests.
        SoundSettings.MasterVolume = 1f;
        _host.Dispose();
    }

    /// <summary>
    /// The clip stays at 44100 while the output rate varies. At half the rate each output frame
    /// advances two clip samples, at twice the rate half a sample, and the pitch must not change.
    /// </summary>
    [Theory]
    [InlineData(Rate)]
    [InlineData(Rate / 2)]
    [InlineData(Rate * 2)]
    public void ASineAtHalfVolumeComesOutAtHalfAmplitudeOnBothChannels(int outputRate)
    {
        var source = Source(Sine(441f, 1f));
        source.Volume = 0.5f;
        source.Play();
        var buffer = new float[2048 * 2];

        SoundMixer.Render(_host.Runtime, buffer, 2048, outputRate);

        for (var i = 0; i < 2048; i++)
        {
            var expected = 0.5f * MathF.Sin(2f * MathF.PI * 441f * i / outputRate);
            Assert.Equal(expected, buffer[2 * i], 0.002f);
            Assert.Equal(buffer[2 * i], buffer[(2 * i) + 1]);
        }
        // At 44100 a cycle is 100 samples and sample 25 is the crest. At 22050 the crest falls
        // between samples 12 and 13, so the highest value is about 0.499, still within the
        // tolerance.
        Assert.Equal(0.5f, buffer.Max(), 0.002f);
    }

    [Fact]
    public void MuteStoppedAndMasterVolumeSilenceOrScale()
    {
        var muted = Source(Sine(441f, 1f));
        muted.Mute = true;
        muted.Play();
        // This player is never started, so it must add nothing to either render.
        Source(Sine(441f, 1f));
        var buffer = new float[512];

        SoundMixer.Render(_host.Runtime, buffer, 256, Rate);
        Assert.All(buffer, sample => Assert.Equal(0f, sample));

        muted.Mute = false;
        SoundSettings.MasterVolume = 0.25f;
        SoundMixer.Render(_host.Runtime, buffer, 256, Rate);
        // 256 frames hold more than two cycles of 100 samples, so a crest of 1 is among them and
        // comes out as 0.25.
        Assert.Equal(0.25f, buffer.Max(), 2);
    }

    [Fact]
    public void LoudSumsAreClippedToOne()
    {
        for (var i = 0; i < 3; i++)
        {
            // Three times 0.6 is 1.8, well above the limit of 1.
            Source(Constant(0.6f, 1f)).Play();
        }
        var buffer = new float[64];

        SoundMixer.Render(_host.Runtime, buffer, 32, Rate);

        Assert.All(buffer, sample => Assert.Equal(1f, sample));
    }

    /// <summary>
    /// Logarithmic gain is MinDistance / distance, held at 1 inside MinDistance and at its
    /// MaxDistance value beyond: 40 counts as 10 and gives 0.1. Linear falls from 1 to 0 between
    /// the two: (11 - 6) / (11 - 1) = 0.5. The blend mixes this with full volume: at 0.5 and
    /// distance 4, (1 + 0.25) / 2 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(SoundFalloff.Logarithmic, 1f, 0.5f, 1f)]
    [InlineData(SoundFalloff.Logarithmic, 1f, 2f, 0.5f)]
    [InlineData(SoundFalloff.Logarithmic, 1f, 4f, 0.25f)]
    [InlineData(SoundFalloff.Logarithmic, 1f, 40f, 0.1f)]
    [InlineData(SoundFalloff.Logarithmic, 0.5f, 4f, 0.625f)]
    [InlineData(SoundFalloff.Linear, 1f, 6f, 0.5f)]
    [InlineData(SoundFalloff.Linear, 1f, 11f, 0f)]
    [InlineData(SoundFalloff.Linear, 1f, 30f, 0f)]
    [InlineData(SoundFalloff.Linear, 0f, 30f, 1f)]
    public void SpatialSoundsFadeWithDistanceFromTheListener(SoundFalloff mode, float blend, float distance, float expected)
    {
        // The listener is off the origin, so a distance measured from the origin would give wrong
        // gains.
        new SceneObject("ears").AddComponent<SoundListener>().Transform.Position = new Vector3(1f, 1f, 0f);
        var source = Source(Constant(0.5f, 1f));
        source.Transform.Position = new Vector3(1f, 1f + distance, 0f);
        source.SoundFalloff = mode;
        source.SpatialMix = blend;
        source.MinDistance = 1f;
        source.MaxDistance = mode == SoundFalloff.Linear ? 11f : 10f;
        source.Play();
        var buffer = new float[32];

        SoundMixer.Render(_host.Runtime, buffer, 16, Rate);

        Assert.Equal(0.5f * expected, buffer[0], 4);
    }

    [Fact]
    public void WithoutAListenerNothingFades()
    {
        var source = Source(Constant(0.5f, 1f));
        // Fully spatial and far away, yet at full volume, because there is no listener to measure
        // from.
        source.Transform.Position = new Vector3(1000f, 0f, 0f);
        source.SpatialMix = 1f;
        source.Play();
        var buffer = new float[2];

        SoundMixer.Render(_host.Runtime, buffer, 1, Rate);

        Assert.Equal(0.5f, buffer[0]);
    }

    [Fact]
    public void WhenTheMixerDrivesPlaybackItMovesPlayheadsByWhatItRendered()
    {
        _host.Runtime.Audio.MixerDrivesPlayback = true;
        var music = Source(Sine(441f, 1f));
        music.Loop = true;
        music.Play();
        music.PlayOnce(Constant(0.1f, 0.01f));
        var once = Source(Constant(0.2f, 0.5f));
        once.Play();
        var buffer = new float[Rate / 4 * 2];

        // With the mixer in charge, stepping frames must leave the playhead alone; only Render
        // moves it.
        _host.StepFrames(10);
        Assert.Equal(0f, music.Time);

        for (var i = 0; i < 5; i++)
        {
            SoundMixer.Render(_host.Runtime, buffer, Rate / 4, Rate);
        }

        // Five renders of a quarter second make 1.25 s. The looping one-second clip wraps to 0.25,
        // while the 0.01 s one-shot and the 0.5 s clip have run out.
        Assert.Equal(0.25f, music.Time, 4);
        Assert.True(music.IsPlaying);
        Assert.Equal(0, music.ActiveOneShots);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void ALoopRendersSeamlesslyAcrossItsEnd()
    {
        _host.Runtime.Audio.MixerDrivesPlayback = true;
        // 45 whole cycles, so the loop point lies on the wave.
        var source = Source(Sine(450f, 0.1f));
        source.Loop = true;
        source.Play();
        var buffer = new float[Rate / 5 * 2];

        SoundMixer.Render(_host.Runtime, buffer, Rate / 5, Rate);

        // The clip has 4410 samples and the buffer 8820 frames, so the wrap falls in the middle,
        // where a skipped or repeated sample would break the sine.
        for (var i = 0; i < Rate / 5; i++)
        {
            Assert.Equal(MathF.Sin(2f * MathF.PI * 450f * i / Rate), buffer[2 * i], 0.001f);
        }
    }

    [Fact]
    public void StereoClipsKeepTheirChannelsAndNothingIsAllocated()
    {
        var samples = new float[200];
        for (var i = 0; i < 100; i++)
        {
            samples[2 * i] = 0.25f;
            samples[(2 * i) + 1] = -0.5f;
        }
        var source = Source(new Waveform("stereo", samples, 2, Rate));
        source.Play();
        source.PlayOnce(Constant(0.1f, 0.01f));
        var buffer = new float[100];
        // The first render lets any one-time setup happen before allocations are measured. It uses
        // 50 of the clip's 100 frames, which leaves exactly enough for the second.
        SoundMixer.Render(_host.Runtime, buffer, 50, Rate);

        var before = GC.GetAllocatedBytesForCurrentThread();
        SoundMixer.Render(_host.Runtime, buffer, 50, Rate);
        var after = GC.GetAllocatedBytesForCurrentThread();

        Assert.Equal(0, after - before);
        // The mono one-shot is added to both channels: 0.25 + 0.1 on the left, -0.5 + 0.1 on the
        // right.
        Assert.Equal(0.35f, buffer[0], 5);
        Assert.Equal(-0.4f, buffer[1], 5);
    }

    private static Waveform Sine(float frequency, float seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(2f * MathF.PI * frequency * i / Rate);
        }
        return new Waveform("sine", samples, 1, Rate);
    }

    private static Waveform Constant(float value, float seconds)
    {
        var samples = new float[(int)(seconds * Rate)];
        Array.Fill(samples, value);
        return new Waveform("dc", samples, 1, Rate);
    }

    /// <summary>
    /// The player is returned stopped, so that callers can set it up before calling Play.
    /// </summary>
    private static SoundPlayer Source(Waveform clip)
    {
        var source = new SceneObject("speaker").AddComponent<SoundPlayer>();
        source.Clip = clip;
        return source;
    }
}
