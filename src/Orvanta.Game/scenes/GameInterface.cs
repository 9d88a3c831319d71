/*
 * Assembles the whole interface of the game scene in code and connects it to the components that
 * run it. Build puts the managers on one root object, then creates the canvas and calls one
 * builder per panel. Each builder returns its panel, and stores the labels and buttons that change
 * during play in the GUI manager, the settings manager or the achievements screen. The order of
 * the builder calls matters, since later children of the canvas lie above earlier ones: touch
 * zones first, panels next, fader last. Button handlers lead back to the managers, so those must
 * exist before any panel is built.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Online;
using Orvanta.Game.Replays;
using Orvanta.Game.World.Spawning;
using Orvanta.Game.World.Touch;
using Orvanta.Game.World.Widgets;
using static Orvanta.Game.Scenes.InterfaceWidgets;

namespace Orvanta.Game.Scenes;

/// <summary>
/// The game scene's interface on a 1920×1080 canvas. Hierarchy order is draw and hit order, so
/// the full-screen main-action zone comes first and every panel's buttons sit above it.
/// </summary>
public static class GameInterface
{
    /// <summary>
    /// These are object names as well as constants: the privacy panel's OK button finds the play
    /// button by a path that contains HomePanelName, so a panel must be created under its constant.
    /// </summary>
    public const string HomePanelName = "HomePanel";
    public const string InGamePanelName = "InGamePanel";
    public const string GameOverPanelName = "GameOverPanel";
    public const string PausePanelName = "PausePanel";
    public const string SettingsPanelName = "SettingsPanel";
    public const string PrivacyPanelName = "PrivacyPanel";
    public const string QuitPanelName = "QuitPanel";
    public const string AchievementsPanelName = "AchievementsPanel";

    /// <summary>
    /// Fractions of the parent, with y running downwards: (0.5, 0) is the middle of the top edge.
    /// Mostly the same point serves as anchor and pivot, so an offset is the gap to that edge, and
    /// it is negative when it leads inwards from the right or the bottom.
    /// </summary>
    private static readonly Vector2 s_top = new(0.5f, 0f);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_bottom = new(0.5f, 1f);
    private static readonly Vector2 s_topLeft = Vector2.Zero;
    private static readonly Vector2 s_topRight = new(1f, 0f);

    /// <summary>
    /// Creates the root object, its managers and all panels, and returns the GUI manager through
    /// which the level reaches them. The online panels must already have their login, board and
    /// dialogs, because the home and settings buttons bind to them here.
    /// </summary>
    public static OrvantaGUIManager Build(OrvantaLevelManager level, DistanceSpawner restartSpawner, OnlinePanels online)
    {
        var ui = new SceneObject("UI");
        var gui = ui.AddComponent<OrvantaGUIManager>();
        gui.SkyVehicles = VehicleCatalog.SkyVehicles();
        var states = ui.AddComponent<GameStateManager>();
        var selector = ui.AddComponent<LevelSelector>();
        selector.skm = level;
        selector.dsm = restartSpawner;
        var log = ui.AddComponent<LevelLog>();
        log.message = VolarixEditScene.Name;
        var settings = ui.AddComponent<SettingsManager>();
        var achievements = ui.AddComponent<AchievementsScreen>();

        var canvasObject = ui.CreateChild("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UIRect>().Stretch();

        // Has to be the first child of the canvas. It fills the screen, so if it came after a
        // panel it would take the presses meant for that panel's buttons.
        var press = BuildTouchZone(canvasObject);
        // Registers the looping press sound with the settings' sound effects, next to the manager
        // that owns the sound switch.
        settings.SoundEffectSources.Add(press);
        var steering = ui.AddComponent<SteeringKeys>();
        (steering.LeftZone, steering.RightZone) = BuildSteeringZones(canvasObject);

        // Once a run: optimised at once rather than after dozens of runs.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Retry()
        {
            // The selector restarts the run before the GUI is told about it; the pause panel's
            // restart keeps the same order.
            selector.RestartGame();
            gui._tapToRestart();
        }

        void GoHome()
        {
            // Logged first, while the run being left is still the current one. The game-over and
            // pause panels share this handler.
            log.Home();
            selector.ReturnHome();
        }

        states.HomePanel = BuildHome(canvasObject, gui, states, achievements, online.Board);
        states.InGamePanel = BuildInGame(canvasObject, gui);
        states.GameOverPanel = BuildGameOver(canvasObject, gui, Retry, GoHome);
        // This call adds two layers to the canvas: the settings panel and, directly above it, the
        // controls panel.
        states.SettingsPanel = BuildSettings(canvasObject, settings, states, online);
        gui.OnlineDialogs.AddRange(online.Dialogs);
        // The pause panel is needed twice, by the GUI manager and by the state manager, so both
        // receive the same object.
        var pause = BuildPause(canvasObject, selector, gui, GoHome);
        gui.PauseScreen = pause;
        states.PausePanel = pause;
        gui.CountdownText = BuildCountdown(canvasObject);
        gui.privacyPolicy = BuildPrivacy(canvasObject, gui);
        gui.QuitPanel = BuildQuit(canvasObject, gui, selector);
        gui.AchievementsPanel = BuildAchievements(canvasObject, achievements);
        // Comes after every panel, so that a fade hides them all.
        gui.Fader = BuildFader(canvasObject);

        ui.AddComponent<KeyboardControls>().Selector = selector;
        ui.AddComponent<PauseOnFocusLoss>();
        return gui;
    }

    /// <summary>
    /// Builds the invisible full-screen surface for the main action and returns its sound player,
    /// so that Build can hand it to the settings.
    /// </summary>
    private static SoundPlayer BuildTouchZone(SceneObject canvas)
    {
        var zoneObject = canvas.CreateChild("MainActionButton");
        zoneObject.AddComponent<UIRect>().Stretch();
        var surface = zoneObject.AddComponent<Image>();
        // Fully transparent, yet the image stays in place as the surface that receives the press.
        surface.Color = Color.Clear;
        zoneObject.AddComponent<PanelGroup>();
        var press = zoneObject.AddComponent<SoundPlayer>();
        press.Clip = SceneArt.Clip("Press", 1f);
        // Looped but not started with the object: it stays silent until it is played, and then
        // sounds until it is stopped. The zone gets the player below.
        press.Loop = true;
        press.PlayOnEnable = false;
        var zone = zoneObject.AddComponent<TouchZone>();
        zone.TouchZoneBinding = TouchZoneActions.MainAction;
        zone.audioSourcesPress = press;
        return press;
    }

    /// <summary>The left and right halves of the screen, for the vehicles steered sideways; the level switches them on.</summary>
    private static (TouchZone Left, TouchZone Right) BuildSteeringZones(SceneObject canvas)
    {
        // One holder for both halves, so that a single switch turns sideways steering on or off.
        var holder = Layer(canvas, "LeftRight");
        TouchZone Zone(string name, TouchZoneActions action, float from)
        {
            var zoneObject = holder.CreateChild(name);
            var rect = zoneObject.AddComponent<UIRect>();
            rect.Stretch();
            // Narrows the stretched rectangle to half the width: from = 0 covers 0 to 0.5, and
            // from = 0.5 covers 0.5 to 1. The halves meet in the middle without gap or overlap.
            // This must follow Stretch, which spans the full parent.
            rect.AnchorMin = new Vector2(from, 0f);
            rect.AnchorMax = new Vector2(from + 0.5f, 1f);
            zoneObject.AddComponent<Image>().Color = Color.Clear;
            zoneObject.AddComponent<PanelGroup>();
            var zone = zoneObject.AddComponent<TouchZone>();
            zone.TouchZoneBinding = action;
            return zone;
        }
        var zones = (Zone("LeftZone", TouchZoneActions.Left, 0f), Zone("RightZone", TouchZoneActions.Right, 0.5f));
        // Switched off only after both zones exist. The caller keeps its references to them, so
        // they can be used as soon as the holder is switched on.
        holder.SetActive(false);
        return zones;
    }

    /// <summary>
    /// Builds the start panel. Values that change, such as the tagline, best distance and coin
    /// total, start with placeholder text and are handed to the GUI manager; the buttons call
    /// straight into the component responsible.
    /// </summary>
    private static SceneObject BuildHome(SceneObject canvas, OrvantaGUIManager gui, GameStateManager states, AchievementsScreen achievements, LeaderboardManager board)
    {
        var home = Layer(canvas, HomePanelName);
        // Title and tagline sit on a plate of their own: the sky behind them is as bright as the letters.
        var plate = Card(home, "TitlePlate", s_top, s_top, new Vector2(0f, 56f), new Vector2(900f, 280f)).SceneObject;
        // Lets a press on the plate through to what lies beneath, so the title does not block the
        // main action.
        plate.GetComponent<Image>()!.TakesPointer = false;
        Label(plate, "Title", "ORVANTA", 150f, s_top, s_top, new Vector2(0f, 20f), new Vector2(840f, 180f), bold: true);
        gui.Tagline = Label(plate, "Tagline", OrvantaGUIManager.CaveTagline, 44f, s_top, s_top, new Vector2(0f, 200f), new Vector2(840f, 60f), color: Muted);

        // The two cards stand close together in the middle, so the craft waiting at the start shows its nose clear of the first;
        // five-figure numbers still fit them.
        var best = Card(home, "HomeHighscore", s_top, s_top, new Vector2(-210f, 360f), new Vector2(400f, 230f)).SceneObject;
        best.AddComponent<PanelGroup>();
        Label(best, "Caption", "BEST DISTANCE", 38f, s_top, s_top, new Vector2(0f, 22f), new Vector2(380f, 50f), color: Muted);
        // The number ends where the unit begins, so "7 M" and "1717 M" both read as one figure.
        gui.HomeHighScoreDisplay = Label(best, "Value", "0", 92f, s_top, s_top, new Vector2(-80f, 80f), new Vector2(360f, 120f), bold: true, alignment: TextAlignment.MiddleRight);
        // The number's box is centred at -80 and 360 wide, so it ends at 100; the unit's box is
        // centred at 150 and 80 wide, so it begins at 110. Change one and the other must move too.
        Label(best, "Unit", "M", 56f, s_top, s_top, new Vector2(150f, 100f), new Vector2(80f, 90f), bold: true, color: Muted, alignment: TextAlignment.MiddleLeft);
        gui.HomeHighscore = best;

        // Mirrors the first card: centres at -210 and 210 with widths of 400 leave a gap of 20 in
        // the middle.
        var coins = Card(home, "HomeCoins", s_top, s_top, new Vector2(210f, 360f), new Vector2(400f, 230f)).SceneObject;
        Label(coins, "Caption", "COINS", 38f, s_top, s_top, new Vector2(0f, 22f), new Vector2(380f, 50f), color: Muted);
        CoinPicture(coins, s_top, s_top, new Vector2(-130f, 104f), new Vector2(72f, 72f));
        gui.HomeTotalCoinsDisplay = Label(coins, "Value", "0", 92f, s_top, s_top, new Vector2(45f, 80f), new Vector2(300f, 120f), bold: true, color: Amber);

        Button(home, "PlayButton", "TAP TO PLAY", 84f, s_bottom, s_bottom, new Vector2(0f, -200f), new Vector2(760f, 180f), Teal, gui._tapToPlay, focusOnShow: true);
        var hint = Card(home, "Hint", s_bottom, s_bottom, new Vector2(0f, -100f), new Vector2(1200f, 76f));
        hint.TakesPointer = false;
        // Half of the 76 height, which makes the ends of the strip fully round.
        hint.CornerRadius = 38f;
        Caption(hint.SceneObject, "Label", "HOLD TO CLIMB  ·  RELEASE TO FALL  ·  SPACE OR CLICK", 38f, bold: false, color: Muted);
        gui.HelperUI = hint.SceneObject;
        // The top buttons form two columns, 40 in from either side. Each starts 130 below the
        // last, at 40, 170, 300 and 430, which leaves 20 between buttons 110 high.
        gui.SettingsButton = Button(home, "SettingsButton", "SETTINGS", 44f, s_topRight, s_topRight, new Vector2(-40f, 40f), new Vector2(360f, 110f), Slate,
            () => states.UpdateGameState(GameState.Settings)).SceneObject;
        Button(home, "ShowroomButton", "SHOWROOM", 44f, s_topLeft, s_topLeft, new Vector2(40f, 40f), new Vector2(340f, 110f), Slate,
            static () => LoadingSceneManager.LoadScene(ShowroomScene.Name));
        Button(home, "AchievementsButton", "ACHIEVEMENTS", 38f, s_topRight, s_topRight, new Vector2(-40f, 170f), new Vector2(360f, 110f), Slate,
            achievements.Show);
        Button(home, "QuitButton", "QUIT", 44f, s_topLeft, s_topLeft, new Vector2(40f, 170f), new Vector2(340f, 110f), Slate, gui.OpenQuitConfirmation);
        Button(home, "LeaderboardButton", "LEADERBOARD", 38f, s_topRight, s_topRight, new Vector2(-40f, 300f), new Vector2(360f, 110f), Slate, board.OpenFromMenu);
        // Declared before the button because each needs the other: the handler calls the starter,
        // and the starter lives on the button's object. The lambda captures the variable, not its
        // value, so it sees the starter assigned below.
        DailyChallengeStarter? starter = null;
        var daily = Button(home, "DailyButton", string.Empty, 40f, s_topLeft, s_topLeft, new Vector2(40f, 300f), new Vector2(340f, 110f), Teal, () => starter?.Begin());
        starter = daily.SceneObject.AddComponent<DailyChallengeStarter>();
        starter.Gui = gui;
        starter.Button = daily;
        // The button was created with an empty text; this separate caption is the one the starter
        // can rewrite.
        starter.Caption = Caption(daily.SceneObject, "Label", DailyChallengeStarter.ReadyText, 40f);
        starter.FlownColor = Muted;
        // The component sits on the home panel and not on the button, so it is not switched off
        // along with the button. It is created first because the button's handler is its own
        // method.
        var watch = home.AddComponent<WatchBestButton>();
        watch.Button = Button(home, WatchBestButton.ObjectName, WatchBestButton.CaptionText, 38f, s_topRight, s_topRight, new Vector2(-40f, 430f), new Vector2(360f, 110f), Slate, watch.Watch).SceneObject;
        // Hidden to begin with; the component holds the reference needed to show it.
        watch.Button.SetActive(false);
        return home;
    }

    /// <summary>
    /// Builds the display shown during a run. It lies over the touch zone, so whatever is not a
    /// button should let presses through.
    /// </summary>
    private static SceneObject BuildInGame(SceneObject canvas, OrvantaGUIManager gui)
    {
        var hud = Layer(canvas, InGamePanelName);
        gui.DistanceText = Label(hud, "Distance", "0M", 140f, s_top, s_top, new Vector2(0f, 24f), new Vector2(900f, 170f), bold: true);
        // The run's distance sits over the ceiling, which is bright white in the sky.
        gui.DistanceText.Outline = true;

        var coins = Card(hud, "Coins", s_topLeft, s_topLeft, new Vector2(40f, 40f), new Vector2(340f, 120f)).SceneObject;
        // A finger or pointer held over the coin counter still reaches the climb zone.
        coins.GetComponent<Image>()!.TakesPointer = false;
        CoinPicture(coins, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(76f, 76f));
        gui.PointsText = Label(coins, "Points", "0", 76f, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(210f, 0f), new Vector2(220f, 100f), bold: true, color: Amber);

        var pause = Button(hud, "PauseButton", "II", 72f, s_topRight, s_topRight, new Vector2(-40f, 40f), new Vector2(140f, 140f), Slate, gui._tapToPause);
        // Half of the button's 140 side, which turns the square into a circle.
        pause.CornerRadius = 70f;
        gui.HudPauseButton = pause.SceneObject;
        return hud;
    }

    /// <summary>
    /// Builds the end-of-run panel around the two handlers it is given. Unlike the pause and
    /// settings panels it is not switched off here; Build hands it to the state manager.
    /// </summary>
    private static SceneObject BuildGameOver(SceneObject canvas, OrvantaGUIManager gui, Action retry, Action home)
    {
        var panel = Layer(canvas, GameOverPanelName);
        Shade(panel, "Shade");
        // The card stands left of centre: the boards open beside it on the right.
        var card = Card(panel, "Card", s_centre, s_centre, new Vector2(-480f, 20f), new Vector2(920f, 880f)).SceneObject;

        gui.ScoreTitle = Label(card, "ScoreTitle", OrvantaGUIManager.ScoreTitleText, 48f, s_top, s_top, new Vector2(0f, 50f), new Vector2(800f, 60f), color: Muted).SceneObject;
        gui.ScoreDisplay = Label(card, "ScoreDisplay", "0", 150f, s_top, s_top, new Vector2(0f, 110f), new Vector2(800f, 170f), bold: true).SceneObject;
        gui.HighscoreTitle = Label(card, "HighscoreTitle", OrvantaGUIManager.BestTitleText, 44f, s_top, s_top, new Vector2(0f, 300f), new Vector2(800f, 56f), color: Muted).SceneObject;
        gui.HighscoreDisplay = Label(card, "HighscoreDisplay", "0", 84f, s_top, s_top, new Vector2(0f, 356f), new Vector2(800f, 100f), bold: true).SceneObject;

        // The pill counts the coins owned after the run, and says so.
        var coins = Card(card, "TotalCoins", s_top, s_top, new Vector2(0f, 462f), new Vector2(620f, 88f), Slate).SceneObject;
        coins.GetComponent<Image>()!.TakesPointer = false;
        CoinPicture(coins, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(64f, 64f));
        Label(coins, "Value", "0", 64f, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(200f, 90f), bold: true, color: Amber, alignment: TextAlignment.MiddleLeft);
        Label(coins, "Caption", "COINS OWNED", 36f, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(290f, 60f), color: Muted, alignment: TextAlignment.MiddleRight);
        // The GUI manager gets the whole pill, so showing or hiding it takes the picture and the
        // caption along with the number.
        gui.TotalCoins = coins;

        var retryButton = Button(card, "retryButton", "RETRY", 80f, s_bottom, s_bottom, new Vector2(0f, -170f), new Vector2(640f, 150f), Teal, retry, focusOnShow: true).SceneObject;
        // The button starts hidden, and the reference stored next is what brings it back. Its
        // request for focus is tied to being shown.
        retryButton.SetActive(false);
        gui.retryButton = retryButton;
        Button(card, "HomeButton", "HOME", 48f, s_bottom, s_bottom, new Vector2(0f, -40f), new Vector2(640f, 110f), Slate, home);

        // Pinned by its bottom edge 410 above the screen's centre. The card's top edge is at 420
        // above it (centre 20 down, half height 440), so the banner overlaps the card by 10. It is
        // created after the card and thus lies on top; if the card moves, this offset must follow.
        var record = Picture(panel, "NewRecordImage", "NewRecordBanner", Danger, s_centre, s_bottom, new Vector2(-480f, -410f), new Vector2(520f, 110f));
        record.CornerRadius = 55f;
        Caption(record.SceneObject, "Label", "NEW RECORD!", 60f);
        record.SceneObject.SetActive(false);
        gui.NewRecordImage = record.SceneObject;
        return panel;
    }

    /// <summary>
    /// Builds the pause panel and leaves it switched off, ready for the two managers that receive
    /// it from Build.
    /// </summary>
    private static SceneObject BuildPause(SceneObject canvas, LevelSelector selector, OrvantaGUIManager gui, Action home)
    {
        var panel = Layer(canvas, PausePanelName);
        Shade(panel, "Shade");
        var card = Card(panel, "Card", s_centre, s_centre, Vector2.Zero, new Vector2(780f, 700f)).SceneObject;
        Label(card, "Title", "PAUSED", 110f, s_top, s_top, new Vector2(0f, 50f), new Vector2(700f, 140f), bold: true);
        // Resume is passed on as a callback and not called here, so the GUI manager can run its
        // countdown before the selector lets the game go on.
        Button(card, "ResumeButton", "RESUME", 72f, s_top, s_top, new Vector2(0f, 230f), new Vector2(600f, 140f), Teal, () => gui.ResumeWithCountdown(selector.Resume), focusOnShow: true);
        Button(card, "RestartButton", "RESTART", 48f, s_top, s_top, new Vector2(0f, 400f), new Vector2(600f, 110f), Slate, () =>
        {
            // Leaving a pause has its own restart method; the game-over panel's retry uses
            // RestartGame instead.
            selector.RestartFromPause();
            gui._tapToRestart();
        });
        Button(card, "HomeButton", "HOME", 48f, s_top, s_top, new Vector2(0f, 540f), new Vector2(600f, 110f), Slate, home);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the settings panel and, at the end, the controls panel opened from it. Rows are 86
    /// high and start 102 apart, from 142 down to 754. The account status ends at 900 and the DONE
    /// button begins at 932, so there is no room for another row without a taller card.
    /// </summary>
    private static SceneObject BuildSettings(SceneObject canvas, SettingsManager settings, GameStateManager states, OnlinePanels online)
    {
        var panel = Layer(canvas, SettingsPanelName);
        Shade(panel, "Shade");
        var card = Card(panel, "Card", s_centre, s_centre, Vector2.Zero, new Vector2(780f, 1060f)).SceneObject;
        Label(card, "Title", "SETTINGS", 88f, s_top, s_top, new Vector2(0f, 22f), new Vector2(700f, 110f), bold: true);

        // Both captions lie on the same spot of the button, and neither is hidden here. The
        // settings manager gets the pair, so that it can show the one that matches the setting.
        // The sound, motion and ghost rows work the same way.
        var music = Button(card, "MusicToggle", string.Empty, 52f, s_top, s_top, new Vector2(0f, 142f), new Vector2(600f, 86f), Slate, settings.SwitchMusic, focusOnShow: true).SceneObject;
        settings.MusicOn = Caption(music, "MusicOn", "MUSIC: ON", 52f).SceneObject;
        settings.MusicOff = Caption(music, "MusicOff", "MUSIC: OFF", 52f, color: Muted).SceneObject;

        var sound = Button(card, "SoundToggle", string.Empty, 52f, s_top, s_top, new Vector2(0f, 244f), new Vector2(600f, 86f), Slate, settings.SwitchSound).SceneObject;
        settings.SoundOn = Caption(sound, "SoundOn", "SOUND: ON", 52f).SceneObject;
        settings.SoundOff = Caption(sound, "SoundOff", "SOUND: OFF", 52f, color: Muted).SceneObject;

        var motion = Button(card, "ReduceMotionToggle", string.Empty, 44f, s_top, s_top, new Vector2(0f, 346f), new Vector2(600f, 86f), Slate, settings.SwitchReduceMotion).SceneObject;
        settings.ReduceMotionOn = Caption(motion, "ReduceMotionOn", "REDUCE MOTION: ON", 44f).SceneObject;
        settings.ReduceMotionOff = Caption(motion, "ReduceMotionOff", "REDUCE MOTION: OFF", 44f, color: Muted).SceneObject;

        var ghost = Button(card, "GhostToggle", string.Empty, 44f, s_top, s_top, new Vector2(0f, 448f), new Vector2(600f, 86f), Slate, settings.SwitchGhost).SceneObject;
        settings.GhostOn = Caption(ghost, "GhostOn", "BEST-RUN GHOST: ON", 44f).SceneObject;
        settings.GhostOff = Caption(ghost, "GhostOff", "BEST-RUN GHOST: OFF", 44f, color: Muted).SceneObject;

        var palette = Button(card, "PaletteButton", string.Empty, 34f, s_top, s_top, new Vector2(0f, 550f), new Vector2(600f, 86f), Slate, settings.SwitchPalette).SceneObject;
        // One text and not a pair of objects: the manager changes the wording itself, starting
        // from the standard palette's name.
        settings.PaletteCaption = Caption(palette, "Label", SettingsManager.StandardPaletteText, 34f);
        // Still null when the button below is made, because the controls panel needs the finished
        // settings panel. The handler reads the variable at the time of the press, when it has
        // been filled in at the end of this method.
        ControlsScreen? controls = null;
        Button(card, "ControlsButton", "CONTROLS", 44f, s_top, s_top, new Vector2(0f, 652f), new Vector2(600f, 86f), Slate, () => controls?.Show());

        // Two buttons share one row: centres at -155 and 155 with widths of 290 span -300 to 300,
        // the width of the rows above, with 20 between them.
        Button(card, "AccountButton", "ACCOUNT", 40f, s_top, s_top, new Vector2(-155f, 754f), new Vector2(290f, 86f), Slate, online.Login.ShowLoginPanel);
        Button(card, "DisplayNameButton", "YOUR NAME", 40f, s_top, s_top, new Vector2(155f, 754f), new Vector2(290f, 86f), Slate, online.Board.ShowNameChangeViewForce);
        online.Login.AccountStatus = Label(card, "AccountStatus", string.Empty, 32f, s_top, s_top, new Vector2(0f, 856f), new Vector2(700f, 44f), color: Muted);

        Button(card, "CloseButton", "DONE", 52f, s_bottom, s_bottom, new Vector2(0f, -28f), new Vector2(600f, 100f), Teal, () =>
        {
            // The state goes back to home first, then the GUI manager is told that a dialog
            // closed. No panel is passed, as the state change deals with this one. Without a
            // manager of the expected type, the second step is skipped.
            states.UpdateGameState(GameState.Home);
            (GUIManager.Existing as OrvantaGUIManager)?.CloseDialog(null);
        });
        settings.SettingsPanel = panel;
        panel.SetActive(false);
        // Built after the settings panel, so it is the later child and lies above it. This also
        // fills the variable that the CONTROLS button reads.
        controls = ControlsInterface.Build(canvas, panel);
        return panel;
    }

    /// <summary>
    /// Builds the privacy notice, whose single button closes it and passes the focus on to the play
    /// button.
    /// </summary>
    private static SceneObject BuildPrivacy(SceneObject canvas, OrvantaGUIManager gui)
    {
        var panel = Layer(canvas, PrivacyPanelName);
        Shade(panel, "Shade");
        var card = Card(panel, "Card", s_centre, s_centre, Vector2.Zero, new Vector2(1300f, 680f)).SceneObject;
        Label(card, "Title", "YOUR PRIVACY", 80f, s_top, s_top, new Vector2(0f, 40f), new Vector2(1000f, 100f), bold: true);
        Label(card, "Body",
            "Orvanta keeps your best distance, coins and settings\non this computer. When online, it sends your run\nresults to the leaderboards, and anonymous play\nstatistics.",
            40f, s_top, s_top, new Vector2(0f, 170f), new Vector2(1220f, 280f), color: Paper);
        Button(card, "PrivacyOkButton", "OK", 64f, s_bottom, s_bottom, new Vector2(0f, -40f), new Vector2(460f, 130f), Teal, () =>
        {
            gui.CloseDialog(panel);
            // Looked up by path at the time of the press, starting from the root object that holds
            // the GUI manager. The path repeats the object names given in Build and BuildHome, so
            // renaming one breaks the link without an error: the result is null and the focus
            // stays where it was.
            var play = gui.SceneObject.FindChild("Canvas/" + HomePanelName + "/PlayButton")?.GetComponent<Button>();
            // The focus moves only to a play button that is found and running, so a hidden home
            // panel is left alone.
            if (play != null && play.IsRunning)
            {
                play.Select();
            }
        });
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the large number in the middle of the screen. It is left switched on, and its empty
    /// text is what keeps it unseen between countdowns.
    /// </summary>
    private static Text BuildCountdown(SceneObject canvas)
    {
        var countdown = Label(canvas, "Countdown", string.Empty, 260f, s_centre, s_centre, Vector2.Zero, new Vector2(600f, 320f), bold: true);
        // The big numbers sit over the moving world, so they carry their own dark edge.
        countdown.Outline = true;
        // The box covers 600 by 320 units in the middle of the screen and would otherwise catch
        // presses there.
        countdown.TakesPointer = false;
        return countdown;
    }

    /// <summary>
    /// Builds the question asked before quitting; only the QUIT button goes on to the selector.
    /// </summary>
    private static SceneObject BuildQuit(SceneObject canvas, OrvantaGUIManager gui, LevelSelector selector)
    {
        var panel = Layer(canvas, QuitPanelName);
        Shade(panel, "Shade");
        var card = Card(panel, "Card", s_centre, s_centre, Vector2.Zero, new Vector2(900f, 460f)).SceneObject;
        Label(card, "Title", "QUIT ORVANTA?", 80f, s_top, s_top, new Vector2(0f, 50f), new Vector2(820f, 110f), bold: true);
        Label(card, "Body", "Your best distance and coins are saved.", 38f, s_top, s_top, new Vector2(0f, 170f), new Vector2(820f, 60f), color: Muted);
        // The focus starts on STAY, so confirming by key or gamepad without choosing does not end
        // the game.
        Button(card, "QuitCancelButton", "STAY", 56f, s_bottom, s_bottom, new Vector2(-200f, -50f), new Vector2(360f, 120f), Teal, () => gui.CloseDialog(panel), focusOnShow: true);
        Button(card, "QuitConfirmButton", "QUIT", 56f, s_bottom, s_bottom, new Vector2(200f, -50f), new Vector2(360f, 120f), Slate, selector.Quit);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds one empty row per achievement and hands the labels to the screen component, which
    /// fills in the texts. The screen must start with empty lists, since the rows are appended.
    /// </summary>
    private static SceneObject BuildAchievements(SceneObject canvas, AchievementsScreen screen)
    {
        var panel = Layer(canvas, AchievementsPanelName);
        Shade(panel, "Shade");
        var card = Card(panel, "Card", s_centre, s_centre, Vector2.Zero, new Vector2(1400f, 940f)).SceneObject;
        Label(card, "Title", "ACHIEVEMENTS", 80f, s_top, s_top, new Vector2(0f, 30f), new Vector2(1200f, 100f), bold: true);
        // This catalog is created just to count its entries, so a new achievement gets its row
        // without a change here.
        var rows = AchievementCatalog.Create().Achievements.Count;
        for (var i = 0; i < rows; i++)
        {
            // Rows start 120 apart and are 108 high. Five end at 738, above the DONE button at
            // 790; a sixth would end at 858 and run under it.
            var row = Card(card, "Row" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), s_top, s_top, new Vector2(0f, 150f + (120f * i)), new Vector2(1300f, 108f), Slate).SceneObject;
            row.GetComponent<Image>()!.TakesPointer = false;
            // The three lists grow together, so index i means the same row in each. The title ends
            // at 936 of the row's 1300 units and the state begins at 944, so neither can be
            // widened much.
            screen.Titles.Add(Label(row, "Title", string.Empty, 42f, Vector2.Zero, Vector2.Zero, new Vector2(36f, 6f), new Vector2(900f, 54f), bold: true, alignment: TextAlignment.MiddleLeft));
            screen.Descriptions.Add(Label(row, "Description", string.Empty, 32f, Vector2.Zero, Vector2.Zero, new Vector2(36f, 58f), new Vector2(900f, 44f), color: Muted, alignment: TextAlignment.MiddleLeft));
            screen.States.Add(Label(row, "State", string.Empty, 40f, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-36f, 0f), new Vector2(320f, 60f), bold: true, alignment: TextAlignment.MiddleRight));
        }
        screen.UnlockedColor = Amber;
        screen.LockedColor = Muted;
        screen.Panel = panel;
        Button(card, "AchievementsCloseButton", "DONE", 56f, s_bottom, s_bottom, new Vector2(0f, -40f), new Vector2(460f, 110f), Teal, screen.Hide, focusOnShow: true);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the black sheet used for fades. It starts opaque, so the scene is covered until the
    /// GUI manager's fader is made transparent.
    /// </summary>
    private static Image BuildFader(SceneObject canvas)
    {
        var fader = canvas.CreateChild("Fader").AddComponent<Image>();
        fader.Rect.Stretch();
        fader.Color = Color.Black;
        // The fader covers everything but must never take a click or a touch.
        fader.TakesPointer = false;
        return fader;
    }
}
