namespace Orvanta.Engine.Audio;

/// <summary>Process-wide audio output settings.</summary>
public static class SoundSettings
{
    /// <summary>The rate the game's own sounds are made at and the desktop opens its device with.</summary>
    public const int DefaultSampleRate = 44100;

    private static float s_masterVolume = 1f;

    /// <summary>Volume applied to everything mixed, 0..1 (values outside are clamped; NaN counts as 0).</summary>
    public static float MasterVolume
    {
        get => s_masterVolume;
        set => s_masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
