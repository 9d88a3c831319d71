using System.Numerics;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;

namespace Orvanta.Game.Core.Sound;

/// <summary>Plays one looping music track and one-shot effects, honouring the player's music and sound switches.</summary>
public class SoundManager : PersistentSingleton<SoundManager>
{
    public bool MusicOn = true;
    public bool SfxOn = true;
    public float MusicVolume = 1f;
    public float SfxVolume = 1f;

    protected AudioSource? _backgroundMusic;

    protected override void OnFirstFrame() => UpdateState();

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

    public virtual void PlayBackgroundMusic(AudioSource music)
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

    public virtual AudioSource? GetBackgroundMusic() => _backgroundMusic;

    /// <summary>Plays a clip once at a position on a temporary object that removes itself when the clip ends.</summary>
    public virtual AudioSource? PlaySound(AudioClip Sfx, Vector3 Location)
    {
        if (!SfxOn)
        {
            return null;
        }
        var holder = new SceneObject("TempAudio");
        holder.Transform.Position = Location;
        var source = holder.AddComponent<AudioSource>();
        source.Clip = Sfx;
        source.Volume = SfxVolume;
        source.Play();
        Destroy(holder, Sfx.Length);
        return source;
    }
}
