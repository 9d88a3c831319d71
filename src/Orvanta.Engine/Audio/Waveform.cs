namespace Orvanta.Engine.Audio;

/// <summary>
/// A sound in memory: 32-bit float PCM samples in -1..1, interleaved by channel
/// (left, right, left, right… for stereo).
/// </summary>
public sealed class Waveform
{
    public Waveform(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 8 channels.");
        }
        if (sampleRate is < 1000 or > 384_000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip's sample rate lies between 1000 and 384000 Hz.");
        }
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not divide into whole frames of {channels} channels.", nameof(samples));
        }
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples { get; }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Duration in seconds at full precision, for playheads.</summary>
    public double LengthSeconds => (double)FrameCount / SampleRate;

    public override string ToString() => $"Waveform '{Name}' ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
