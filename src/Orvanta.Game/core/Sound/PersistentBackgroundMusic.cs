using Orvanta.Engine.Audio;

namespace Orvanta.Game.Core.Sound;

/// <summary>Background music on a source already on its object; a copy whose track already plays removes itself.</summary>
public class PersistentBackgroundMusic : PersistentSingleton<BackgroundMusic>
{
    public Waveform? SoundClip;
    public Waveform? HeliCopter;
    public int current;

    protected SoundPlayer? _source;

    protected override void OnFirstFrame()
    {
        if (MusicTracks.AlreadyPlaying(SoundClip))
        {
            Destroy(SceneObject);
            return;
        }
        _source = GetComponent<SoundPlayer>();
        if (_source != null)
        {
            MusicTracks.Start(_source, SoundClip);
        }
    }

    protected override void OnFrame() => MusicTracks.Switch(_source, SoundClip, HeliCopter, ref current);
}
