using Orvanta.Engine.Audio;

namespace Orvanta.Game.Core.Sound;

/// <summary>Puts the scene's menu track on the sound manager and swaps to the flight track while a run counts distance.</summary>
public class BackgroundMusic : PersistentHumbleSingleton<BackgroundMusic>
{
    public Waveform? SoundClip;
    public Waveform? HeliCopter;
    public int current;

    protected SoundPlayer? _source;

    protected override void OnFirstFrame()
    {
        if (MusicTracks.AlreadyPlaying(SoundClip))
        {
            return;
        }
        _source = SceneObject.AddComponent<SoundPlayer>();
        MusicTracks.Start(_source, SoundClip);
    }

    protected override void OnFrame() => MusicTracks.Switch(_source, SoundClip, HeliCopter, ref current);
}
