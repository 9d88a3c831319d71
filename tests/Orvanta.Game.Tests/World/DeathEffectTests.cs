/*
 * Checks what the player sees when a vehicle crashes, and the stored setting that tones it down.
 * Each test builds its own GameSceneFixture and stores preferences through the callback handed to
 * it, then starts a run, crashes and steps the game by hand. The effects are read back from the
 * scene itself: the time scale, the camera's sideways position, and the object named "Explosion"
 * with its children. The last test reaches the setting through the interface, from the home panel
 * to the settings panel.
 */
using Orvanta.Engine.Rendering;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;
using Orvanta.Game.Scenes;
using Orvanta.Game.Tests.Interface;
using Orvanta.Game.World.Characters;
using Orvanta.Game.World.Widgets;

namespace Orvanta.Game.Tests.World;

public sealed class DeathEffectTests
{
    /// <summary>
    /// Pairs three vehicles with both motion settings, because the vehicle decides whether smoke
    /// appears while the setting decides the shake and the flash.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(VehicleCatalog.DragonVehicle, false)]
    [InlineData(VehicleCatalog.DragonVehicle, true)]
    [InlineData(VehicleCatalog.AlbatrossVehicle, false)]
    [InlineData(VehicleCatalog.AlbatrossVehicle, true)]
    public void A_death_holds_still_for_a_moment_and_shakes_the_view_only_a_little_or_not_at_all_with_reduced_motion(int vehicle, bool reduceMotion)
    {
        using var scene = new GameSceneFixture(g =>
        {
            g.Runtime.Preferences.SetInt("PrivacyPolicy", 1);
            g.Runtime.Preferences.SetInt(LevelManager.OwnedVehicleKey, vehicle);
            g.Runtime.Preferences.SetBool(SettingsManager.ReduceMotionKey, reduceMotion);
        });
        scene.StartRun(30);
        var camera = Camera.Main!.Transform;
        // Sampled before the crash, so it is the baseline that the shake is measured from.
        var restingX = camera.Position.X;

        scene.Crash(40, 0f);
        scene.Game.Step();
        // The freeze has to be checked right after the first step, since time runs at full scale
        // again by the end of the loop below.
        Assert.Equal(0f, GameTime.TimeScale);

        // Keeps the largest offset of 60 frames, because a shaking camera may pass through its
        // resting place on any single frame.
        var biggest = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            scene.Game.Step();
            // The camera follows height only, so any sideways offset is the shake.
            biggest = MathF.Max(biggest, MathF.Abs(camera.Position.X - restingX));
        }
        Assert.Equal(1f, GameTime.TimeScale);
        if (reduceMotion)
        {
            Assert.Equal(0f, biggest);
        }
        else
        {
            // A quarter of a unit is about 18 pixels in a 720-pixel window: the walls stay in view.
            Assert.InRange(biggest, 0.01f, 0.25f);
        }
        var explosion = scene.Game.Runtime.Scenes.FindObject("Explosion");
        var flash = explosion?.FindChild(CrashFeedback.FlashName);
        Assert.NotNull(flash);
        // The flash object exists with either setting; reduced motion only leaves it switched off.
        Assert.Equal(!reduceMotion, flash.ActiveFlag);
        // Over the bright sky the fire burns darker, over smoke.
        Assert.Equal(VehicleCatalog.Vehicles[vehicle].Sky, explosion!.FindChild(CaveTemplates.SmokeName) is not null);
    }

    /// <summary>The next crash plays the last crash's explosion again, renewed: one explosion in the scene, lit again.</summary>
    [Fact]
    public void A_retried_runs_crash_plays_the_explosion_of_the_last_crash_again()
    {
        using var scene = new GameSceneFixture(g => g.Runtime.Preferences.SetInt("PrivacyPolicy", 1));
        scene.StartRun(30);
        scene.Crash(40, 0f);
        scene.Game.Step();
        var first = scene.Game.Runtime.Scenes.FindObject("Explosion");
        Assert.NotNull(first);
        // Long enough for the explosion to switch itself off, so finding it active later proves
        // that the second crash lit it again.
        scene.StepSeconds(5f);
        Assert.False(first.ActiveFlag);

        scene.ButtonAt(GameInterface.GameOverPanelName + "/Card/retryButton").Press();
        scene.Game.Step(20);
        scene.StartRun(30);
        scene.Crash(40, 0f);
        scene.Game.Step();

        // Counts by name among the scene's objects, so a second explosion made by the second crash
        // would fail here even if the first were reused as well.
        Assert.Single(scene.Game.Runtime.Scenes.Active.Objects, o => o.Name == "Explosion");
        Assert.True(first.ActiveInTree);
        Assert.True(first.FindChild(CrashFeedback.FlashName)!.ActiveFlag);
    }

    [Fact]
    public void The_reduce_motion_switch_is_stored_and_shown()
    {
        using var scene = new GameSceneFixture(g => g.Runtime.Preferences.SetInt("PrivacyPolicy", 1));
        scene.ButtonAt(GameInterface.HomePanelName + "/SettingsButton").Press();
        scene.Game.Step();
        var settings = scene.Gui.SceneObject.GetComponent<SettingsManager>()!;
        // Pins the starting state, so the checks after the press show a change.
        Assert.True(settings.ReduceMotionOff!.ActiveFlag);

        scene.ButtonAt(GameInterface.SettingsPanelName + "/Card/ReduceMotionToggle").Press();

        // The fallback is false, so a key that was never written fails just as a stored false
        // does.
        Assert.True(scene.Game.Runtime.Preferences.GetBool(SettingsManager.ReduceMotionKey, false));
        Assert.True(settings.ReduceMotionOn!.ActiveFlag);
        Assert.False(settings.ReduceMotionOff.ActiveFlag);
    }
}
