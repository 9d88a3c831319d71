using Orvanta.Engine.Audio;

namespace Orvanta.Game.Core.Sound;

/// <summary>The steps both background-music components share.</summary>
internal static class MusicTracks
{
    public static bool AlreadyPlaying(Waveform? menuTrack)
    {
        var music = SoundManager.Instance?.GetBackgroundMusic();
        return music != null && menuTrack != null && ReferenceEquals(music.Clip, menuTrack);
    }

    public static void Start(SoundPlayer source, Waveform? menuTrack)
    {
        source.PlayOnEnable = false;
        source.SpatialMix = 0f;
        source.SoundFalloff = SoundFalloff.Logarithmic;
        source.Loop = true;
        source.Clip = menuTrack;
        SoundManager.Instance?.PlayBackgroundMusic(source);
    }

    /// <summary>Flight track while the run's distance counts, menu track otherwise; each switch restarts the track.</summary>
    public static void Switch(SoundPlayer? source, Waveform? menuTrack, Waveform? flightTrack, ref int current)
    {
        if (source == null)
        {
            return;
        }
        var live = LevelManager.Existing is { _gameStartPause: true };
        if (!live && current != 0)
        {
            current = 0;
            Play(source, menuTrack);
        }
        else if (live && current != 1)
        {
            current = 1;
            Play(source, flightTrack);
        }
    }

    private static void Play(SoundPlayer source, Waveform? clip)
    {
        source.Clip = clip;
        var sound = SoundManager.Existing;
        // Switching tracks must not bring back music the player switched off.
        if (sound == null || sound.MusicOn)
        {
            source.Play();
        }
    }
}
