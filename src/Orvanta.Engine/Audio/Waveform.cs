namespace Orvanta.Engine.Audio;

/// <summary>
/// A sound in memory: 32-bit float PCM samples in -1..1, interleaved by channel
/// (left, right, left, right… for stereo).
/// </summary>
public sealed class Waveform
{
    private readonly Lazy<float[]>? _made;
    private readonly float[]? _samples;
    private readonly int _frameCount;

    /// <summary>
    /// A clip of <paramref name="frameCount"/> frames whose samples <paramref name="source"/> makes
    /// when they are first wanted (once, on whichever thread asks first): a world that only moves
    /// playheads never makes them.
    /// </summary>
    public Waveform(string name, int frameCount, int channels, int sampleRate, Func<float[]> source)
    {
        Check(name, channels, sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        ArgumentNullException.ThrowIfNull(source);
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        _frameCount = frameCount;
        _made = new Lazy<float[]>(() =>
        {
            var samples = source();
            if (samples.Length != frameCount * channels)
            {
                throw new InvalidOperationException($"Clip '{name}' has {frameCount} frames of {channels} channels, but its source made {samples.Length} samples.");
            }
            return samples;
        });
    }

    public Waveform(string name, float[] samples, int channels, int sampleRate)
    {
        Check(name, channels, sampleRate);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not divide into whole frames of {channels} channels.", nameof(samples));
        }
        Name = name;
        _samples = samples;
        _frameCount = samples.Length / channels;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame; made first if the clip has a source.</summary>
    public float[] Samples => _samples ?? _made!.Value;

    /// <summary>False while a clip with a source has not made its samples yet.</summary>
    public bool SamplesInMemory => _samples is not null || _made!.IsValueCreated;

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int FrameCount => _frameCount;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>Duration in seconds at full precision, for playheads.</summary>
    public double LengthSeconds => (double)FrameCount / SampleRate;

    private static void Check(string name, int channels, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (channels is < 1 or > 8)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 to 8 channels.");
        }
        if (sampleRate is < 1000 or > 384_000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip's sample rate lies between 1000 and 384000 Hz.");
        }
    }

    public override string ToString() => $"Waveform '{Name}' ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
