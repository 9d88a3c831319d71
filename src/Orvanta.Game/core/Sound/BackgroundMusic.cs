using Orvanta.Engine.Audio;

namespace Orvanta.Game.Core.Sound;

/// <summary>Puts the scene's menu track on the sound manager and swaps to the flight track while a run counts distance.</summary>
public class BackgroundMusic : PersistentHumbleSingleton<BackgroundMusic>
{
    public AudioClip? SoundClip;
    public AudioClip? HeliCopter;
    public int current;

    protected AudioSource? _source;

    protected override void OnFirstFrame()
    {
        if (MusicTracks.AlreadyPlaying(SoundClip))
        {
            return;
        }
        _source = SceneObject.AddComponent<AudioSource>();
        MusicTracks.Start(_source, SoundClip);
    }

    protected override void OnFrame()
    {
        if (!IsReplaced)
        {
            MusicTracks.Switch(_source, SoundClip, HeliCopter, ref current);
        }
    }
}
