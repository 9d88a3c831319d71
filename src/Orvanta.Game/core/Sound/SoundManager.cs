using System.Numerics;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Engine.Timing;

namespace Orvanta.Game.Core.Sound;

/// <summary>Plays one looping music track and one-shot effects, honouring the player's music and sound switches.</summary>
public class SoundManager : PersistentSingleton<SoundManager>
{
    public bool MusicOn = true;
    public bool SfxOn = true;
    public float MusicVolume = 1f;
    public float SfxVolume = 1f;

    protected SoundPlayer? _backgroundMusic;

    // Effects play often (every coin), so their temporary objects are kept and reused rather than made anew.
    private readonly List<SoundPlayer> _effectSources = [];
    private readonly List<double> _effectEnds = [];

    protected override void OnFirstFrame() => UpdateState();

    protected override void OnFrame()
    {
        var now = GameTime.ElapsedPrecise;
        for (var i = 0; i < _effectSources.Count; i++)
        {
            var source = _effectSources[i];
            if (source != null && source.SceneObject.ActiveFlag && now >= _effectEnds[i])
            {
                source.Stop();
                source.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>Reloads both switches; a missing key reads as on and is written as on.</summary>
    public virtual void UpdateState()
    {
        MusicOn = ReadSwitch("MusicOn");
        SfxOn = ReadSwitch("SoundOn");
    }

    private static bool ReadSwitch(string key)
    {
        if (LocalPrefs.GetBool(key, true))
        {
            LocalPrefs.SetBool(key, true);
            return true;
        }
        return false;
    }

    public virtual void PlayBackgroundMusic(SoundPlayer music)
    {
        _backgroundMusic?.Stop();
        _backgroundMusic = music;
        music.Volume = MusicVolume;
        music.Loop = true;
        UpdateState();
        if (MusicOn)
        {
            music.Play();
        }
    }

    public virtual void StopBackgroundMusic()
    {
        MusicOn = false;
        _backgroundMusic?.Stop();
    }

    public virtual void ResumeBackgroudMusic() => _backgroundMusic?.Play();

    public virtual SoundPlayer? GetBackgroundMusic() => _backgroundMusic;

    /// <summary>
    /// Plays a clip once at a position on a temporary "TempAudio" object that goes away when the
    /// clip ends; finished objects are reused for later effects.
    /// </summary>
    public virtual SoundPlayer? PlaySound(Waveform Sfx, Vector3 Location)
    {
        if (!SfxOn)
        {
            return null;
        }
        var slot = FreeEffectSlot();
        SoundPlayer source;
        if (slot < 0)
        {
            source = new SceneObject("TempAudio").AddComponent<SoundPlayer>();
            slot = _effectSources.Count;
            _effectSources.Add(source);
            _effectEnds.Add(0d);
        }
        else
        {
            source = _effectSources[slot];
            source.SceneObject.SetActive(true);
        }
        source.Transform.Position = Location;
        source.Clip = Sfx;
        source.Volume = SfxVolume;
        source.Play();
        _effectEnds[slot] = GameTime.ElapsedPrecise + Sfx.Length;
        return source;
    }

    private int FreeEffectSlot()
    {
        for (var i = _effectSources.Count - 1; i >= 0; i--)
        {
            var source = _effectSources[i];
            if (source == null)
            {
                // Its scene was unloaded.
                _effectSources.RemoveAt(i);
                _effectEnds.RemoveAt(i);
            }
            else if (!source.SceneObject.ActiveFlag)
            {
                return i;
            }
        }
        return -1;
    }
}
