/*
 * Checks that the music and sound switches of the settings panel act on the stored preference, the
 * on and off objects and the audio itself. The switch tests open the panel through the home
 * screen's button, press a switch by its path, step the game and then compare these. The last test
 * writes the preferences in the fixture's callback instead, so it sees what the start makes of
 * them without a press.
 */
using System.Numerics;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Sound;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.Tests.Interface;

public sealed class SettingsTests
{
    /// <summary>
    /// The press goes through the real home panel button, so these tests also depend on that button
    /// leading to the settings state. The step after it runs a frame before a test reads the panel.
    /// </summary>
    private static GameSceneFixture OpenSettings()
    {
        var scene = new GameSceneFixture(g => g.Runtime.Preferences.SetInt("PrivacyPolicy", 1));
        scene.ButtonAt(GameInterface.HomePanelName + "/SettingsButton").Press();
        scene.Game.Step();
        return scene;
    }

    private static string Path(string button) => GameInterface.SettingsPanelName + "/Card/" + button;

    [Fact]
    public void FirstStartShowsBothSwitchesOnAndWritesThem()
    {
        using var scene = OpenSettings();
        var settings = scene.Gui.SceneObject.GetComponent<SettingsManager>()!;

        Assert.Equal(GameState.Settings, scene.States.State);
        Assert.True(scene.Panel(GameInterface.SettingsPanelName).ActiveFlag);
        Assert.Equal("MusicButton", scene.Game.Runtime.UI.SelectedObject?.Name);
        Assert.True(settings.MusicOn!.ActiveFlag);
        Assert.False(settings.MusicOff!.ActiveFlag);
        Assert.True(settings.SoundOn!.ActiveFlag);
        // The fallback passed to GetBool is the opposite of the expected value, so a key that was
        // never written fails the check instead of passing by default.
        Assert.True(scene.Game.Runtime.Preferences.GetBool(SettingsManager.MusicKey, false));
        Assert.True(scene.Game.Runtime.Preferences.GetBool(SettingsManager.SoundKey, false));
    }

    [Fact]
    public void MusicSwitchStopsAndResumesTheMusicAndStoresTheChoice()
    {
        using var scene = OpenSettings();
        var settings = scene.Gui.SceneObject.GetComponent<SettingsManager>()!;
        var music = SoundManager.Existing!.GetBackgroundMusic()!;
        Assert.True(music.IsPlaying);

        scene.ButtonAt(Path("MusicButton")).Press();
        scene.Game.Step();
        Assert.False(scene.Game.Runtime.Preferences.GetBool(SettingsManager.MusicKey, true));
        Assert.False(music.IsPlaying);
        Assert.True(settings.MusicOff!.ActiveFlag);
        Assert.False(settings.MusicOn!.ActiveFlag);
        // The two switches are independent: turning the music off must leave effects on.
        Assert.True(SoundManager.Existing!.SfxOn);

        // Starting a run switches to the flight track; the switched-off music must stay silent.
        scene.ButtonAt(Path("CloseButton")).Press();
        scene.StartRun();
        Assert.False(music.IsPlaying);

        // The panel is closed by now, so the switch is called directly. No step follows, so the
        // preference and the playback must both change within the call.
        settings.SwitchMusic();
        Assert.True(scene.Game.Runtime.Preferences.GetBool(SettingsManager.MusicKey, false));
        Assert.True(music.IsPlaying);
        Assert.Contains("Music Off", scene.Game.Lines(Orvanta.Engine.Diagnostics.LogLevel.Info));
        Assert.Contains("Music On", scene.Game.Lines(Orvanta.Engine.Diagnostics.LogLevel.Info));
    }

    [Fact]
    public void SoundSwitchSilencesEffectsButNotTheMusic()
    {
        using var scene = OpenSettings();
        var sound = SoundManager.Existing!;
        // This button's own player stands for effects that do not go through PlaySound: it is
        // muted, while PlaySound returns null.
        var press = scene.Panel("MainActionButton").GetComponent<Orvanta.Engine.Audio.SoundPlayer>()!;

        scene.ButtonAt(Path("SoundButton")).Press();
        scene.Game.Step();

        Assert.False(scene.Game.Runtime.Preferences.GetBool(SettingsManager.SoundKey, true));
        Assert.False(sound.SfxOn);
        Assert.Null(sound.PlaySound(SceneArt.Clip("Coin"), Vector3.Zero));
        Assert.True(press.Mute);
        Assert.True(sound.GetBackgroundMusic()!.IsPlaying);

        scene.ButtonAt(Path("SoundButton")).Press();
        scene.Game.Step();
        Assert.True(sound.SfxOn);
        Assert.False(press.Mute);
        Assert.NotNull(sound.PlaySound(SceneArt.Clip("Coin"), Vector3.Zero));
    }

    [Fact]
    public void StoredSwitchesAreHonouredAtStart()
    {
        using var scene = new GameSceneFixture(g =>
        {
            g.Runtime.Preferences.SetBool(SettingsManager.MusicKey, false);
            g.Runtime.Preferences.SetBool(SettingsManager.SoundKey, false);
        });
        // Read without any press, so the silence can only come from the stored values.
        Assert.False(SoundManager.Existing!.GetBackgroundMusic()!.IsPlaying);
        Assert.True(scene.Panel("MainActionButton").GetComponent<Orvanta.Engine.Audio.SoundPlayer>()!.Mute);
    }
}
