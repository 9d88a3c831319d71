/*
 * Checks the synthesized sounds for format, length, loudness, finite samples, smooth loop seams,
 * quiet endings and repeatability. The tests share one static bank, and those that ask whether
 * synthesis is lazy or repeatable build a second bank and hold it against the shared one. Clips
 * are mono, so an index into the samples is also a frame index.
 */
using Orvanta.Game.Art;

namespace Orvanta.Game.Tests.Art;

public sealed class SoundBankTests
{
    private static readonly SoundBank Bank = SoundBank.Shared;

    [Theory]
    [InlineData(SoundBank.MenuMusic, 8f, 16f)]
    [InlineData(SoundBank.FlightMusic, 8f, 16f)]
    [InlineData(SoundBank.Press, 0.05f, 0.4f)]
    [InlineData(SoundBank.Coin, 0.1f, 0.6f)]
    [InlineData(SoundBank.Explosion, 0.6f, 2f)]
    [InlineData(SoundBank.Click, 0.01f, 0.15f)]
    [InlineData(SoundBank.Flap, 0.1f, 0.4f)]
    [InlineData(SoundBank.Roar, 0.6f, 1.5f)]
    [InlineData(SoundBank.Squawk, 0.3f, 1f)]
    [InlineData(SoundBank.Purchase, 0.4f, 1f)]
    [InlineData(SoundBank.Thrust, 0.5f, 2f)]
    public void ClipsHaveTheirLengthAndAreAudibleButNeverClip(string name, float shortest, float longest)
    {
        var clip = Bank.Get(name);

        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, shortest, longest);
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 1f);
        // Max ranks NaN below every number, so a stray NaN could slip through the peak check
        // above; this one catches it.
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
    }

    [Fact]
    public void ClipsKnowTheirLengthBeforeTheyAreSynthesizedAndMakeTheSameSamplesWhenWanted()
    {
        // A new bank is needed here, because another test may already have made the shared bank
        // synthesize its clips.
        var bank = new SoundBank();
        Assert.All(bank.Names, name => Assert.False(bank.Get(name).SamplesInMemory));

        foreach (var name in bank.Names)
        {
            var clip = bank.Get(name);
            // Read before Samples, so this is the length the clip promised before any synthesis
            // ran.
            var frames = clip.FrameCount;
            Assert.True(clip.Samples.AsSpan().SequenceEqual(Bank.Get(name).Samples), name);
            Assert.Equal(frames, clip.Samples.Length);
        }
    }

    [Theory]
    [InlineData(SoundBank.MenuMusic)]
    [InlineData(SoundBank.FlightMusic)]
    [InlineData(SoundBank.Thrust)]
    public void LoopsRunWithoutAJumpAtTheSeam(string name)
    {
        var samples = Bank.Get(name).Samples;
        var largestStep = 0f;
        var total = 0f;
        for (var i = 1; i < samples.Length; i++)
        {
            var step = MathF.Abs(samples[i] - samples[i - 1]);
            largestStep = MathF.Max(largestStep, step);
            total += step;
        }
        // When the clip loops, playback goes from the last sample straight to the first, so this
        // difference is the jump heard at the seam.
        var seam = MathF.Abs(samples[0] - samples[^1]);

        Assert.True(seam <= largestStep, $"{name}: seam {seam}, largest step {largestStep}");
        // One steep step elsewhere would make the bound above loose, so the seam must also stay
        // under eight times the mean step.
        Assert.True(seam < (total / samples.Length) * 8f, $"{name}: seam {seam}, mean step {total / samples.Length}");
        // Sound right up to the end: the loop does not fade out and in.
        Assert.True(samples[^2000..].Max(MathF.Abs) > 0.05f);
        Assert.True(samples[..2000].Max(MathF.Abs) > 0.05f);
    }

    [Fact]
    public void EffectsEndInSilenceAndTheTracksDiffer()
    {
        foreach (var name in new[] { SoundBank.Press, SoundBank.Coin, SoundBank.Explosion, SoundBank.Click })
        {
            // A clip that stops away from zero drops to silence in one sample, which is heard as a
            // click.
            Assert.True(MathF.Abs(Bank.Get(name).Samples[^1]) < 1e-3f, $"{name} ends with a click");
        }
        Assert.NotEqual(Bank.Get(SoundBank.MenuMusic).Length, Bank.Get(SoundBank.FlightMusic).Length);
    }

    [Fact]
    public void EveryBuildIsTheSame()
    {
        var again = new SoundBank();
        foreach (var name in Bank.Names)
        {
            Assert.Equal(Bank.Get(name).Samples, again.Get(name).Samples);
        }
        Assert.Throws<KeyNotFoundException>(() => Bank.Get("Nope"));
    }
}
