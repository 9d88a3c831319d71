using Orvanta.Engine.Audio;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Game.Core.Sound;

namespace Orvanta.Game.World.Widgets;

/// <summary>The settings panel's music, sound, reduced-motion and ghost switches, stored as "MusicOn", "SoundOn", "ReduceMotion" and "GhostOn".</summary>
public class SettingsManager : Behaviour
{
    public const string MusicKey = "MusicOn";
    public const string SoundKey = "SoundOn";

    /// <summary>Off by default: with it on the death neither shakes the view nor flashes.</summary>
    public const string ReduceMotionKey = "ReduceMotion";

    /// <summary>On by default: the best run of the vehicle flies beside the player.</summary>
    public const string GhostKey = "GhostOn";

    public SceneObject? SettingsPanel;
    public SceneObject? MusicOn;
    public SceneObject? MusicOff;
    public SceneObject? SoundOn;
    public SceneObject? SoundOff;
    public SceneObject? ReduceMotionOn;
    public SceneObject? ReduceMotionOff;
    public SceneObject? GhostOn;
    public SceneObject? GhostOff;

    /// <summary>Whether the player asked for less motion on screen.</summary>
    public static bool ReduceMotion => LocalPrefs.GetBool(ReduceMotionKey, false);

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

    public void SwitchReduceMotion()
    {
        LocalPrefs.SetBool(ReduceMotionKey, !ReduceMotion);
        Reload(null);
    }

    public void SwitchGhost()
    {
        LocalPrefs.SetBool(GhostKey, !LocalPrefs.GetBool(GhostKey, true));
        Reload(null);
    }

    /// <summary>Shows the pictures that match the stored switches; the argument is not used.</summary>
    public void Reload(object? item)
    {
        _ = item;
        Switch(MusicKey, MusicOn, MusicOff);
        var sound = Switch(SoundKey, SoundOn, SoundOff);
        var reduced = ReduceMotion;
        ReduceMotionOn?.SetActive(reduced);
        ReduceMotionOff?.SetActive(!reduced);
        var ghost = LocalPrefs.GetBool(GhostKey, true);
        GhostOn?.SetActive(ghost);
        GhostOff?.SetActive(!ghost);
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
