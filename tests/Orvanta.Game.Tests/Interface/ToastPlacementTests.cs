/*
 * Measures where toasts land on each screen and reports every overlap with something the player
 * must be able to use or read. Open brings the game scene to a named screen, then the game's toast
 * is read from its own panel, while a platform toast's place is computed by ToastPlacement from an
 * estimated text size. Both end in Check, which compares the rectangle with the scanned interface
 * elements in 1920 by 1080 units. A separate test follows the game's toast when it finds no free
 * spot and has to wait.
 */
using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Scripting;
using Orvanta.Game.Ads;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Online;
using Orvanta.Game.Scenes;
using Orvanta.Game.Telemetry;
using Orvanta.Game.World.Widgets;
using Orvanta.Platform.Ads;

namespace Orvanta.Game.Tests.Interface;

/// <summary>
/// On every screen a toast can come up over, the game's toast and the platform's toasts (the
/// achievement unlock, the crash notice of the next start) cover no element that takes input and
/// none of the banner's strip, and stay on screen.
/// </summary>
public sealed class ToastPlacementTests
{
    /// <summary>
    /// CheckPlatformToast derives the width from the character count, so a longer text makes a
    /// stricter case. Lengthen this if a longer achievement name is added.
    /// </summary>
    private const string LongestAchievement = AchievementsScreen.UnlockedToastPrefix + "TO INFINITY AND BEYOND";

    /// <summary>The desktop's notice on the start after a crash, its report in the default data folder.</summary>
    private const string CrashNotice = "Orvanta stopped unexpectedly last time. Its crash report:\n~/.local/share/orvanta/crash-reports/crash-20261224-101500-123.txt";

    private const string GameToast = "game";
    private const string Achievement = "achievement";
    private const string Crash = "crash";

    /// <summary>
    /// Each toast over the screens it can meet: the game's toast anywhere in the game scene, the
    /// achievement toast around a run, the crash notice in the first seconds after a start.
    /// </summary>
    public static TheoryData<string, string> GameSceneScreens()
    {
        // Gives 14 rows for the game's toast, 6 for the achievement and 4 for the crash notice, 24
        // in all. Each name must be one that Open understands.
        var rows = new TheoryData<string, string>();
        foreach (var screen in new[]
        {
            "home", "settings", "controls", "achievements", "login", "login in progress", "registration", "name form",
            "boards", "run", "pause", "game over", "game over, banner at the bottom", "game over, banner at the top",
        })
        {
            rows.Add(screen, GameToast);
        }
        foreach (var screen in new[] { "run", "pause", "game over", "game over, banner at the bottom", "game over, banner at the top", "home" })
        {
            rows.Add(screen, Achievement);
        }
        foreach (var screen in new[] { "home", "settings", "achievements", "boards" })
        {
            rows.Add(screen, Crash);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(GameSceneScreens))]
    public void A_toast_on_the_game_scenes_screens_covers_no_control_and_no_banner(string screen, string toast)
    {
        using var scene = new GameSceneFixture(g => g.Runtime.Preferences.SetInt("PrivacyPolicy", 1));
        Open(scene, screen);
        // Opening a screen may itself have raised a toast. Hiding it first ensures that the one
        // measured below is the one this test shows.
        NotificationUI.Existing!.HideNotifcation();
        scene.Game.Step();

        var problems = new List<string>();
        if (toast == GameToast)
        {
            NotificationUI.Existing.ShowToast(NotificationManager.ConfirmationMessage);
            scene.Game.Step(2);
            var panel = scene.Gui.SceneObject.FindChild(NotificationInterface.CanvasName + "/" + NotificationInterface.ToastName)!;
            // A toast with no spot that hides nothing (the settings, the login form) waits, unseen.
            Assert.NotEqual(NotificationUI.Existing.IsWaiting, panel.ActiveInTree);
            if (panel.ActiveInTree)
            {
                var rect = Scaled(panel.GetComponent<Engine.UI.UIRect>()!.WorldRect);
                // The width expected for the message is doubled, as the rectangle was, so both
                // sides are in interface units. The hundredth of tolerance absorbs float rounding.
                Assert.Equal(NotificationUI.WidthFor(NotificationManager.ConfirmationMessage) * 2f, rect.Width, 0.01f);
                Check(scene.Game, rect, problems, titles: true);
            }
        }
        else
        {
            CheckPlatformToast(scene.Game, toast == Crash ? CrashNotice : LongestAchievement, problems);
        }
        // Problems are gathered rather than asserted one by one, so a failing row names every
        // covered element at once.
        Assert.True(problems.Count == 0, screen + ", " + toast + ":\n" + string.Join("\n", problems));
    }

    /// <summary>The settings, and the login form opened from them, as ACCOUNT does.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_toast_that_would_hide_the_panels_title_waits_for_the_panel_to_close_and_then_shows_its_full_time(bool login)
    {
        using var scene = new GameSceneFixture(g => g.Runtime.Preferences.SetInt("PrivacyPolicy", 1));
        var toast = NotificationUI.Existing!;
        // Clears any toast left from the start, so that IsWaiting below speaks only of the toast
        // shown here.
        toast.HideNotifcation();
        Open(scene, "settings");
        var form = scene.Game.Runtime.Scenes.FindFirst<LoginWindowView>(includeInactive: true)!;
        if (login)
        {
            form.ShowLoginPanel();
            scene.Game.Step(30);
        }
        var panel = scene.Gui.SceneObject.FindChild(NotificationInterface.CanvasName + "/" + NotificationInterface.ToastName)!;

        toast.ShowToast(NotificationManager.ConfirmationMessage);
        // Waits one second longer than a toast normally lasts. If the time ran while the toast was
        // hidden, it would have expired by now and IsWaiting would be false.
        scene.StepSeconds(NotificationUI.DefaultToastDuration + 1f);
        Assert.True(toast.IsWaiting);
        Assert.False(panel.ActiveInTree);

        if (login)
        {
            // Closing the login form is not enough, because the settings beneath it still have a
            // title to keep clear. The toast must go on waiting until the state returns to home.
            form.OnCloseClicked();
            scene.Game.Step(2);
            Assert.True(toast.IsWaiting);
        }
        scene.Game.Runtime.Scenes.FindFirst<Orvanta.Game.Core.Flow.GameStateManager>()!.UpdateGameState(Orvanta.Game.Core.Flow.GameState.Home);
        scene.Game.Step(2);
        Assert.True(panel.ActiveInTree);
        Assert.False(toast.IsWaiting);
        // Brackets the end of the display time: still up 0.2 seconds before the full duration,
        // gone 0.2 seconds after it. The two steps above have already used a little of that time,
        // so the margin must stay larger than two frames.
        scene.StepSeconds(NotificationUI.DefaultToastDuration - 0.2f);
        Assert.True(panel.ActiveInTree);
        scene.StepSeconds(0.4f);
        Assert.False(panel.ActiveInTree);
    }

    [Theory]
    [InlineData("start screen", CrashNotice)]
    [InlineData("showroom", CrashNotice)]
    [InlineData("showroom", NotificationManager.ConfirmationMessage)]
    public void A_platform_toast_on_the_other_scenes_covers_no_control(string screen, string text)
    {
        using var game = new GameTestHost();
        if (screen == "showroom")
        {
            GameBoot.StartShowroom(game.Runtime);
            game.Step(30);
        }
        else
        {
            GameBoot.StartFromSplash(game.Runtime);
            // Starts from the splash, so time has to pass before the start screen is up and its
            // controls can be scanned.
            game.Host.StepSeconds(4f);
        }
        var problems = new List<string>();
        CheckPlatformToast(game, text, problems);
        Assert.True(problems.Count == 0, screen + ":\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// Brings the scene to the named screen and lets it settle for 30 steps. "home" has no case
    /// because the scene already starts there. Any other name without a case would also leave the
    /// home screen open and be tested as that, so a new screen needs its own case.
    /// </summary>
    private static void Open(GameSceneFixture scene, string screen)
    {
        // The login window is inactive until it is opened, so the search has to include inactive
        // objects.
        var login = scene.Game.Runtime.Scenes.FindFirst<LoginWindowView>(includeInactive: true);
        switch (screen)
        {
            case "settings":
                scene.ButtonAt(GameInterface.HomePanelName + "/SettingsButton").Press();
                break;
            case "controls":
                scene.Panel(ControlsScreen.PanelName).GetComponent<ControlsScreen>()!.Show();
                break;
            case "achievements":
                scene.Gui.SceneObject.GetComponent<AchievementsScreen>()!.Show();
                break;
            case "login":
                login!.ShowLoginPanel();
                break;
            case "login in progress":
                login!.ShowLoginPanel();
                // Switched on by hand, so the in-progress look is tested without a login request
                // having to be under way.
                login.ProgressBar!.SceneObject.SetActive(true);
                break;
            case "registration":
                login!.ShowLoginPanel();
                login.OnShowRegisterClicked();
                break;
            case "name form":
                LeaderboardManager.Existing!.ShowNameChangeViewForce();
                break;
            case "boards":
                scene.ButtonAt(GameInterface.HomePanelName + "/LeaderboardButton").Press();
                break;
            case "run":
                scene.StartRun();
                break;
            case "pause":
                scene.StartRun();
                scene.ButtonAt(GameInterface.InGamePanelName + "/PauseButton").Press();
                break;
            case "game over":
                scene.StartRun();
                scene.Crash(10, 1f);
                break;
            case "game over, banner at the bottom":
            case "game over, banner at the top":
                scene.StartRun();
                scene.Crash(10, 1f);
                scene.StepSeconds(2f);
                var banner = scene.Game.Runtime.Scenes.FindFirst<AudienceNetworkHandler>()!.adView!;
                // The edge comes from the end of the screen's name: "game over, banner at the top"
                // gives Top, the other name gives Bottom.
                banner.Show(screen.EndsWith("top", StringComparison.Ordinal) ? BannerEdge.Top : BannerEdge.Bottom);
                break;
        }
        scene.Game.Step(30);
        // Guards the banner rows: if no banner were showing, Check would find none to cover and
        // the rows would pass without testing anything.
        if (screen.Contains("banner", StringComparison.Ordinal))
        {
            Assert.NotNull(AdNetwork.Of(scene.Game.Runtime).ShownBanner);
        }
    }

    /// <summary>A platform toast where the window draws it, its text measured generously.</summary>
    private static void CheckPlatformToast(GameTestHost game, string text, List<string> problems)
    {
        var lines = text.Split('\n');
        // Counts each character as 0.62 * 34 = 21.08 wide and each line as 34 * 1.2 = 40.8 high.
        // The crash notice has two lines, the longer of 66 characters, so its text is taken as
        // about 1391 by 81.6 before PillSize turns that into the toast's size.
        var widest = lines.Max(static l => l.Length) * 0.62f * 34f;
        Check(game, ToastPlacement.Find(game.Runtime, ToastPlacement.PillSize(new Vector2(widest, lines.Length * 34f * 1.2f))), problems);
    }

    private static void Check(GameTestHost game, Rect toast, List<string> problems, bool titles = false)
    {
        // A toast flush with an edge is still on screen; only going past it counts as leaving.
        if (toast.X < 0f || toast.Y < 0f || toast.XMax > 1920f || toast.YMax > 1080f)
        {
            problems.Add($"the toast at {toast} leaves the screen");
        }
        var elements = new List<UIElement>();
        UIElementScan.Collect(game.Runtime, elements);
        foreach (var element in elements)
        {
            // Titles count only when the caller asks, which the game's toast does and the platform
            // toasts do not. The banner is matched by name, so it is kept clear even if it is not
            // marked interactive.
            var keepClear = element.Interactive || element.Name == AdNames.Banner || (titles && element.Name == ToastPlacement.TitleName);
            if (keepClear && Covers(toast, element.Rect))
            {
                problems.Add($"the toast at {toast} covers {element.Name} at {element.Rect}");
            }
        }
    }

    /// <summary>
    /// Both comparisons are strict, so rectangles that only touch do not overlap: a toast ending at
    /// y 100 above a button starting at y 100 gives 100 &gt; 100, which is false.
    /// </summary>
    private static bool Covers(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) > MathF.Max(a.X, b.X) && MathF.Min(a.YMax, b.YMax) > MathF.Max(a.Y, b.Y);

    /// <summary>The toast's canvas works at half the interface's units.</summary>
    private static Rect Scaled(Rect rect) => new(rect.X * 2f, rect.Y * 2f, rect.Width * 2f, rect.Height * 2f);
}
