namespace Orvanta.Engine.Audio;

/// <summary>A clip fired once on a source, played beside its main clip.</summary>
public struct OneShotVoice
{
    public Waveform? Clip;

    /// <summary>Playhead in seconds.</summary>
    public double Time;

    public float VolumeScale;

    public readonly bool IsActive => Clip is not null;
}
