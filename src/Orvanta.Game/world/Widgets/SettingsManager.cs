using Orvanta.Engine.Audio;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Engine.UI;
using Orvanta.Game.Art;
using Orvanta.Game.Core.Sound;
using Orvanta.Game.World.Effects;

namespace Orvanta.Game.World.Widgets;

/// <summary>
/// The settings panel's music, sound, reduced-motion and ghost switches and the palette choice,
/// stored as "MusicOn", "SoundOn", "ReduceMotion", "GhostOn" and "Palette".
/// </summary>
public class SettingsManager : Behaviour
{
    public const string MusicKey = "MusicOn";
    public const string SoundKey = "SoundOn";

    /// <summary>Off by default: with it on the death neither shakes the view nor flashes.</summary>
    public const string ReduceMotionKey = "ReduceMotion";

    /// <summary>On by default: the best run of the vehicle flies beside the player.</summary>
    public const string GhostKey = "GhostOn";

    /// <summary>"Standard" by default; "ColourBlindSafe" draws hazards and coins so colour-blind players tell them apart.</summary>
    public const string PaletteKey = "Palette";
    public const string StandardPaletteText = "COLOURS: STANDARD";
    public const string SafePaletteText = "COLOURS: COLOUR-BLIND SAFE";

    public SceneObject? SettingsPanel;
    public SceneObject? MusicOn;
    public SceneObject? MusicOff;
    public SceneObject? SoundOn;
    public SceneObject? SoundOff;
    public SceneObject? ReduceMotionOn;
    public SceneObject? ReduceMotionOff;
    public SceneObject? GhostOn;
    public SceneObject? GhostOff;
    public Text? PaletteCaption;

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

    /// <summary>Whether a stored palette value asks for the colour-blind-safe palette; anything else is the standard one.</summary>
    public static bool IsSafePalette(string stored) => string.Equals(stored, nameof(ArtPalette.ColourBlindSafe), StringComparison.Ordinal);

    public static ArtPalette Palette => IsSafePalette(LocalPrefs.GetString(PaletteKey)) ? ArtPalette.ColourBlindSafe : ArtPalette.Standard;

    /// <summary>Moves to the next palette, stores it and redraws every hazard and coin of the scene with it.</summary>
    public void SwitchPalette()
    {
        var next = Palette == ArtPalette.Standard ? ArtPalette.ColourBlindSafe : ArtPalette.Standard;
        LocalPrefs.SetString(PaletteKey, next.ToString());
        var pictures = new List<PaletteSprite>();
        Runtime.Require().Scenes.FindAll(pictures, includeInactive: true);
        foreach (var picture in pictures)
        {
            picture.Apply(next == ArtPalette.ColourBlindSafe);
        }
        var icons = new List<PaletteIcon>();
        Runtime.Require().Scenes.FindAll(icons, includeInactive: true);
        foreach (var icon in icons)
        {
            icon.Apply(next == ArtPalette.ColourBlindSafe);
        }
        EngineConsole.Info("Palette " + next);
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
        var stored = LocalPrefs.GetString(PaletteKey);
        if (stored.Length != 0 && !IsSafePalette(stored) && stored != nameof(ArtPalette.Standard))
        {
            EngineConsole.Warning($"The stored palette \"{stored}\" is not one the game knows; the standard palette is used.");
            LocalPrefs.SetString(PaletteKey, nameof(ArtPalette.Standard));
        }
        if (PaletteCaption != null)
        {
            PaletteCaption.Content = Palette == ArtPalette.ColourBlindSafe ? SafePaletteText : StandardPaletteText;
        }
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
