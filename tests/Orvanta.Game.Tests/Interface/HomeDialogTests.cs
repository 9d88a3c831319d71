/*
 * Drives the home screen's dialogs in a headless game scene: the quit question, the achievements
 * list and the tagline of the chosen vehicle. Each test builds its scene with Home, which writes
 * preferences before boot, then acts through button presses or Tap and reads panel flags, focus
 * and text. Pressing Enter acts on whatever button holds the focus, so the focus checks come
 * before the key that relies on them.
 */
using Orvanta.Engine.Input;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Achievements;

namespace Orvanta.Game.Tests.Interface;

public sealed class HomeDialogTests
{
    /// <summary>
    /// Storing PrivacyPolicy as 1 before boot keeps the privacy notice closed, so it does not take
    /// the focus from the home panel.
    /// </summary>
    private static GameSceneFixture Home(int vehicle = 0) => new(g =>
    {
        g.Runtime.Preferences.SetInt("PrivacyPolicy", 1);
        g.Runtime.Preferences.SetInt("OwnedVehicle", vehicle);
    });

    /// <summary>
    /// Holds the key for one frame and releases it for the next, so a second Tap of the same key
    /// counts as a new press.
    /// </summary>
    private static void Tap(GameSceneFixture scene, Key key)
    {
        scene.Game.Runtime.UserInput.SetKey(key, true);
        scene.Game.Step();
        scene.Game.Runtime.UserInput.SetKey(key, false);
        scene.Game.Step();
    }

    [Fact]
    public void Escape_on_the_home_panel_asks_before_quitting_and_a_second_escape_stays()
    {
        using var scene = Home();
        var quit = scene.Panel(GameInterface.QuitPanelName);

        Tap(scene, Key.Escape);
        Assert.True(quit.ActiveFlag);
        Assert.Equal("QuitCancelButton", scene.Game.Runtime.UI.SelectedObject?.Name);
        Tap(scene, Key.Escape);
        Assert.False(quit.ActiveFlag);
        Assert.False(scene.Game.Runtime.Application.IsQuitRequested);

        scene.ButtonAt(GameInterface.HomePanelName + "/QuitButton").Press();
        scene.Game.Step();
        // Enter on the focused "stay" closes the question and does not start a run behind it.
        Tap(scene, Key.Enter);
        Assert.False(quit.ActiveFlag);
        Assert.Equal(GameState.Home, scene.States.State);

        scene.ButtonAt(GameInterface.HomePanelName + "/QuitButton").Press();
        // No frame is stepped between this press and the check, so the quit request has to be made
        // within the press itself.
        scene.ButtonAt(GameInterface.QuitPanelName + "/Card/QuitConfirmButton").Press();
        Assert.True(scene.Game.Runtime.Application.IsQuitRequested);
    }

    [Fact]
    public void The_achievements_screen_lists_locked_and_unlocked_ones_and_an_unlock_shows_a_toast()
    {
        using var scene = Home();
        var screen = scene.Gui.SceneObject.GetComponent<AchievementsScreen>()!;

        // Starting a run is what unlocks theFirestarter; its toast is up by the end of the ten
        // frames StartRun steps.
        scene.StartRun();
        Assert.Equal(AchievementsScreen.UnlockedToastPrefix + "FIRESTARTER", scene.Game.Runtime.Bridge.CurrentToast?.Text);
        ZBAchievementManager.AddProgress("toInfinityAndBeyond", 3);
        screen.Show();

        // Titles and States are read by position in the order of Achievements, so collecting the
        // ids in that order turns an id into its row.
        var ids = new List<string>();
        foreach (var achievement in ZBAchievementManager.Achievements)
        {
            ids.Add(achievement.AchievementID);
        }
        Assert.Equal("Firestarter", screen.Titles[ids.IndexOf("theFirestarter")].Content);
        Assert.Equal(AchievementsScreen.UnlockedText, screen.States[ids.IndexOf("theFirestarter")].Content);
        Assert.Equal(AchievementsScreen.LockedText, screen.States[ids.IndexOf("timeStop")].Content);
        // Progress of 3 was added before Show, and the goal is 10, so the row reads "3 / 10"
        // instead of the locked text.
        Assert.Equal("3 / 10", screen.States[ids.IndexOf("toInfinityAndBeyond")].Content);
        Assert.Equal(ids.Count, screen.Titles.Count);
    }

    [Fact]
    public void The_achievements_button_opens_the_list_and_done_closes_it()
    {
        using var scene = Home();
        var panel = scene.Panel(GameInterface.AchievementsPanelName);
        scene.ButtonAt(GameInterface.HomePanelName + "/AchievementsButton").Press();
        scene.Game.Step();
        Assert.True(panel.ActiveFlag);
        Assert.Equal("AchievementsCloseButton", scene.Game.Runtime.UI.SelectedObject?.Name);
        Tap(scene, Key.Enter);
        Assert.False(panel.ActiveFlag);
        Assert.Equal(GameState.Home, scene.States.State);
    }

    [Theory]
    [InlineData(0, OrvantaGUIManager.CaveTagline)]
    [InlineData(2, OrvantaGUIManager.SkyTagline)]
    [InlineData(7, OrvantaGUIManager.SkyTagline)]
    public void The_tagline_names_the_world_the_chosen_vehicle_flies(int vehicle, string tagline)
    {
        using var scene = Home(vehicle);
        Assert.Equal(tagline, scene.Gui.Tagline!.Content);
    }
}
