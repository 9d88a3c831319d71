namespace Orvanta.Engine.Audio;

/// <summary>
/// The audio sources and listeners of one world that are enabled in active objects.
/// By default each frame moves the playheads by the frame's unscaled time; a desktop that
/// feeds an output device sets <see cref="MixerDrivesPlayback"/> so the
/// <see cref="AudioMixer"/> moves them by exactly what it rendered instead.
/// </summary>
public sealed class AudioRegistry
{
    private readonly List<AudioSource> _sources = [];
    private readonly List<AudioListener> _listeners = [];

    public IReadOnlyList<AudioSource> Sources => _sources;

    public IReadOnlyList<AudioListener> Listeners => _listeners;

    /// <summary>The first enabled listener, or null (then nothing is attenuated by distance).</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

    /// <summary>When true the mixer, not the frame, advances playheads.</summary>
    public bool MixerDrivesPlayback { get; set; }

    internal void AddSource(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void RemoveSource(AudioSource source) => _sources.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);
}
