namespace Orvanta.Engine.Audio;

/// <summary>
/// The audio sources and listeners of one world that are enabled in active objects.
/// By default each frame moves the playheads by the frame's unscaled time; a desktop that
/// feeds an output device sets <see cref="MixerDrivesPlayback"/> so the
/// <see cref="SoundMixer"/> moves them by exactly what it rendered instead.
/// </summary>
public sealed class SoundRegistry
{
    private readonly List<SoundPlayer> _sources = [];
    private readonly List<SoundListener> _listeners = [];

    public IReadOnlyList<SoundPlayer> Sources => _sources;

    public IReadOnlyList<SoundListener> Listeners => _listeners;

    /// <summary>The first enabled listener, or null (then nothing is attenuated by distance).</summary>
    public SoundListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>When true the mixer, not the frame, advances playheads.</summary>
    public bool MixerDrivesPlayback { get; set; }

    internal void AddSource(SoundPlayer source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void RemoveSource(SoundPlayer source) => _sources.Remove(source);

    internal void AddListener(SoundListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    internal void RemoveListener(SoundListener listener) => _listeners.Remove(listener);
}
