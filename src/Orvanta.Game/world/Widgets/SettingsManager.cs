using Orvanta.Engine.Audio;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core.Sound;

namespace Orvanta.Game.World.Widgets;

/// <summary>The settings panel's music and sound switches, stored as "MusicOn" and "SoundOn".</summary>
public class SettingsManager : Behaviour
{
    public const string MusicKey = "MusicOn";
    public const string SoundKey = "SoundOn";

    public SceneObject? SettingsPanel;
    public SceneObject? MusicOn;
    public SceneObject? MusicOff;
    public SceneObject? SoundOn;
    public SceneObject? SoundOff;

    /// <summary>Scene sources that play effects directly (press sounds); muted while sound is off.</summary>
    public List<SoundPlayer> SoundEffectSources = [];

    protected override void OnFirstFrame() => SettingsPanel?.SetActive(false);

    protected override void OnEnabled()
    {
        EngineConsole.Info("Settings reloaded");
        Reload(null);
    }

    public void SwitchSound()
    {
        var sound = SoundManager.Existing;
        if (LocalPrefs.GetBool(SoundKey, true))
        {
            LocalPrefs.SetBool(SoundKey, false);
            if (sound != null)
            {
                sound.SfxOn = false;
            }
        }
        else
        {
            LocalPrefs.SetBool(SoundKey, true);
            if (sound != null)
            {
                sound.SfxOn = true;
            }
        }
        Reload(null);
    }

    public void SwitchMusic()
    {
        var sound = SoundManager.Existing;
        if (LocalPrefs.GetBool(MusicKey, true))
        {
            LocalPrefs.SetBool(MusicKey, false);
            sound?.StopBackgroundMusic();
            EngineConsole.Info("Music Off");
        }
        else
        {
            LocalPrefs.SetBool(MusicKey, true);
            // Reload the switches first so later track changes know music is allowed again.
            sound?.UpdateState();
            sound?.ResumeBackgroudMusic();
            EngineConsole.Info("Music On");
        }
        Reload(null);
    }

    /// <summary>Shows the pictures that match the stored switches; the argument is not used.</summary>
    public void Reload(object? item)
    {
        _ = item;
        Switch(MusicKey, MusicOn, MusicOff);
        var sound = Switch(SoundKey, SoundOn, SoundOff);
        foreach (var source in SoundEffectSources)
        {
            if (source != null)
            {
                source.Mute = !sound;
            }
        }
    }

    private static bool Switch(string key, SceneObject? on, SceneObject? off)
    {
        var isOn = LocalPrefs.GetBool(key, true);
        if (isOn)
        {
            LocalPrefs.SetBool(key, true);
        }
        on?.SetActive(isOn);
        off?.SetActive(!isOn);
        return isOn;
    }
}
