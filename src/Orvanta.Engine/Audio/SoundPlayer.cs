using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Timing;

namespace Orvanta.Engine.Audio;

/// <summary>
/// Plays a clip from its object's position, plus up to <see cref="MaxOneShots"/> fire-and-forget
/// clips (<see cref="PlayOnce"/>). The playhead moves in unscaled time, so pausing the game
/// does not pause the music. Disabling the source stops it.
/// </summary>
public sealed class SoundPlayer : Behaviour
{
    public const int MaxOneShots = 8;

    [RuntimeOnly]
    private readonly OneShotVoice[] _oneShots = new OneShotVoice[MaxOneShots];

    [RuntimeOnly]
    private SoundRegistry? _registry;

    [RuntimeOnly]
    private double _time;

    [RuntimeOnly]
    private bool _playing;

    [RuntimeOnly]
    private bool _paused;

    [RuntimeOnly]
    private int _oneShotCount;

    private Waveform? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

    /// <summary>The main clip; changing it stops playback and rewinds.</summary>
    public Waveform? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            _clip = value;
            _playing = false;
            _paused = false;
            _time = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Clamp01(value);
    }

    /// <summary>Playback speed and pitch factor, 0..3 (1 plays as recorded).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source; its playhead still moves.</summary>
    public bool Mute { get; set; }

    /// <summary>Starts playing from the beginning whenever the source becomes enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>0 plays at full volume wherever it is; 1 fades fully with distance from the listener.</summary>
    public float SpatialMix
    {
        get => _spatialBlend;
        set => _spatialBlend = Clamp01(value);
    }

    public SoundFalloff SoundFalloff { get; set; } = SoundFalloff.Logarithmic;

    /// <summary>Distance within which a spatial sound plays at full volume; at least 0.01.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set
        {
            _minDistance = float.IsNaN(value) ? 1f : MathF.Max(0.01f, value);
            _maxDistance = MathF.Max(_maxDistance, _minDistance);
        }
    }

    /// <summary>Distance where the fade ends; never below <see cref="MinDistance"/>.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsNaN(value) ? _minDistance : MathF.Max(_minDistance, value);
    }

    /// <summary>True while the main clip plays (not while paused or stopped).</summary>
    public bool IsPlaying => _playing;

    public bool IsPaused => _paused;

    /// <summary>Playhead of the main clip in seconds, 0..clip length.</summary>
    public float Time
    {
        get => (float)_time;
        set => _time = _clip is null || float.IsNaN(value) ? 0 : Math.Clamp(value, 0, _clip.LengthSeconds);
    }

    /// <summary>One-shot clips still sounding.</summary>
    public int ActiveOneShots => _oneShotCount;

    /// <summary>Whether anything on this source makes sound now.</summary>
    public bool IsSounding => _playing || _oneShotCount > 0;

    internal double TimeSeconds
    {
        get => _time;
        set => _time = value;
    }

    internal Span<OneShotVoice> OneShotVoices => _oneShots;

    /// <summary>Plays the clip from its start (nothing happens without a clip).</summary>
    public void Play()
    {
        _time = 0;
        _paused = false;
        _playing = _clip is not null;
    }

    /// <summary>Stops the main clip and the one-shots, and rewinds.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0;
        Array.Clear(_oneShots);
        _oneShotCount = 0;
    }

    /// <summary>Holds the main clip where it is; <see cref="Resume"/> goes on from there.</summary>
    public void Pause()
    {
        if (_playing)
        {
            _playing = false;
            _paused = true;
        }
    }

    public void Resume()
    {
        if (_paused)
        {
            _paused = false;
            _playing = _clip is not null;
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once beside the main clip at <see cref="Volume"/> ×
    /// <paramref name="volumeScale"/>. When all voices sound, the one nearest its end gives way.
    /// </summary>
    public void PlayOnce(Waveform clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var slot = -1;
        var furthest = -1.0;
        for (var i = 0; i < _oneShots.Length; i++)
        {
            if (!_oneShots[i].IsActive)
            {
                slot = i;
                break;
            }
            var progress = _oneShots[i].Time / _oneShots[i].Clip!.LengthSeconds;
            if (progress > furthest)
            {
                furthest = progress;
                slot = i;
            }
        }
        if (!_oneShots[slot].IsActive)
        {
            _oneShotCount++;
        }
        _oneShots[slot] = new OneShotVoice { Clip = clip, Time = 0, VolumeScale = Clamp01(volumeScale) };
    }

    /// <summary>Moves the playheads on by <paramref name="seconds"/> of real time, ending or looping clips.</summary>
    public void AdvancePlayback(double seconds)
    {
        if (!(seconds > 0))
        {
            return;
        }
        if (_playing && _clip is not null)
        {
            _time += seconds * _pitch;
            var length = _clip.LengthSeconds;
            if (_time >= length)
            {
                if (Loop && length > 0)
                {
                    _time %= length;
                }
                else
                {
                    _playing = false;
                    _time = 0;
                }
            }
        }
        if (_oneShotCount == 0)
        {
            return;
        }
        for (var i = 0; i < _oneShots.Length; i++)
        {
            ref var voice = ref _oneShots[i];
            if (!voice.IsActive)
            {
                continue;
            }
            voice.Time += seconds * _pitch;
            if (voice.Time >= voice.Clip!.LengthSeconds)
            {
                EndOneShot(i);
            }
        }
    }

    internal void EndMainClip()
    {
        _playing = false;
        _time = 0;
    }

    internal void EndOneShot(int index)
    {
        if (_oneShots[index].IsActive)
        {
            _oneShots[index] = default;
            _oneShotCount--;
        }
    }

    protected internal override void OnEnabled()
    {
        _registry = Runtime.Require().Audio;
        _registry.AddSource(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisabled()
    {
        Stop();
        _registry?.RemoveSource(this);
        _registry = null;
    }

    protected internal override void OnFrame()
    {
        if (_registry is { MixerDrivesPlayback: false })
        {
            AdvancePlayback(GameTime.RealDeltaTime);
        }
    }

    private static float Clamp01(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
}
