using System.Numerics;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.UI;
using Orvanta.Game.Art;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using Orvanta.Game.Core.Interface;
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
    public const string HomePanelName = "HomePanel";
    public const string InGamePanelName = "InGamePanel";
    public const string GameOverPanelName = "GameOverPanel";
    public const string PausePanelName = "PausePanel";
    public const string SettingsPanelName = "SettingsPanel";
    public const string PrivacyPanelName = "PrivacyPanel";

    private static readonly Vector2 s_top = new(0.5f, 0f);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_bottom = new(0.5f, 1f);
    private static readonly Vector2 s_topLeft = Vector2.Zero;
    private static readonly Vector2 s_topRight = new(1f, 0f);

    public static OrvantaGUIManager Build(OrvantaLevelManager level, DistanceSpawner restartSpawner)
    {
        var ui = new SceneObject("UI");
        var gui = ui.AddComponent<OrvantaGUIManager>();
        var states = ui.AddComponent<GameStateManager>();
        var selector = ui.AddComponent<LevelSelector>();
        selector.skm = level;
        selector.dsm = restartSpawner;
        var log = ui.AddComponent<LevelLog>();
        log.message = VolarixEditScene.Name;
        var settings = ui.AddComponent<SettingsManager>();

        var canvasObject = ui.CreateChild("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UIRect>().Stretch();

        var press = BuildTouchZone(canvasObject);
        settings.SoundEffectSources.Add(press);

        void Retry()
        {
            selector.RestartGame();
            gui._tapToRestart();
        }

        void GoHome()
        {
            log.Home();
            selector.RestartLevel();
        }

        states.HomePanel = BuildHome(canvasObject, gui, states);
        states.InGamePanel = BuildInGame(canvasObject, gui);
        states.GameOverPanel = BuildGameOver(canvasObject, gui, Retry, GoHome);
        states.SettingsPanel = BuildSettings(canvasObject, settings, states);
        var pause = BuildPause(canvasObject, selector, gui, GoHome);
        gui.PauseScreen = pause;
        states.PausePanel = pause;
        gui.privacyPolicy = BuildPrivacy(canvasObject, gui);
        gui.Fader = BuildFader(canvasObject);

        ui.AddComponent<KeyboardControls>().Selector = selector;
        ui.AddComponent<PauseOnFocusLoss>();
        return gui;
    }

    private static SoundPlayer BuildTouchZone(SceneObject canvas)
    {
        var zoneObject = canvas.CreateChild("MainActionButton");
        zoneObject.AddComponent<UIRect>().Stretch();
        var surface = zoneObject.AddComponent<Image>();
        surface.Color = Color.Clear;
        zoneObject.AddComponent<PanelGroup>();
        var press = zoneObject.AddComponent<SoundPlayer>();
        press.Clip = SceneArt.Clip("Press", 1f);
        press.Loop = true;
        press.PlayOnEnable = false;
        var zone = zoneObject.AddComponent<TouchZone>();
        zone.TouchZoneBinding = TouchZoneActions.MainAction;
        zone.audioSourcesPress = press;
        return press;
    }

    private static SceneObject BuildHome(SceneObject canvas, OrvantaGUIManager gui, GameStateManager states)
    {
        var home = Layer(canvas, HomePanelName);
        Label(home, "Title", "ORVANTA", 150f, s_top, s_top, new Vector2(0f, 70f), new Vector2(1400f, 190f), bold: true);
        Label(home, "Tagline", "FLY THE ENDLESS CAVE", 44f, s_top, s_top, new Vector2(0f, 250f), new Vector2(1400f, 60f), color: Muted);

        var best = Card(home, "HomeHighscore", s_top, s_top, new Vector2(-250f, 360f), new Vector2(460f, 230f)).SceneObject;
        best.AddComponent<PanelGroup>();
        Label(best, "Caption", "BEST DISTANCE", 38f, s_top, s_top, new Vector2(0f, 22f), new Vector2(420f, 50f), color: Muted);
        // The number ends where the unit begins, so "7 M" and "1717 M" both read as one figure.
        gui.HomeHighScoreDisplay = Label(best, "Value", "0", 104f, s_top, s_top, new Vector2(-100f, 80f), new Vector2(360f, 120f), bold: true, alignment: Engine.UI.TextAlignment.MiddleRight);
        Label(best, "Unit", "M", 56f, s_top, s_top, new Vector2(130f, 100f), new Vector2(80f, 90f), bold: true, color: Muted, alignment: Engine.UI.TextAlignment.MiddleLeft);
        gui.HomeHighscore = best;

        var coins = Card(home, "HomeCoins", s_top, s_top, new Vector2(250f, 360f), new Vector2(460f, 230f)).SceneObject;
        Label(coins, "Caption", "COINS", 38f, s_top, s_top, new Vector2(0f, 22f), new Vector2(420f, 50f), color: Muted);
        Picture(coins, "CoinIcon", ArtNames.IconCoin, Amber, s_top, s_top, new Vector2(-120f, 100f), new Vector2(80f, 80f));
        gui.HomeTotalCoinsDisplay = Label(coins, "Value", "0", 104f, s_top, s_top, new Vector2(50f, 80f), new Vector2(300f, 120f), bold: true, color: Amber);

        Button(home, "TapToPlay", "TAP TO PLAY", 84f, s_bottom, s_bottom, new Vector2(0f, -200f), new Vector2(760f, 180f), Teal, gui._tapToPlay, focusOnShow: true);
        gui.HelperUI = Label(home, "Hint", "HOLD TO CLIMB  ·  RELEASE TO FALL  ·  SPACE OR CLICK", 40f, s_bottom, s_bottom, new Vector2(0f, -110f), new Vector2(1400f, 60f), color: Muted).SceneObject;
        gui.SettingsButton = Button(home, "SettingsButton", "SETTINGS", 44f, s_topRight, s_topRight, new Vector2(-40f, 40f), new Vector2(300f, 110f), Slate,
            () => states.UpdateGameState(GameState.Settings)).SceneObject;
        return home;
    }

    private static SceneObject BuildInGame(SceneObject canvas, OrvantaGUIManager gui)
    {
        var hud = Layer(canvas, InGamePanelName);
        gui.DistanceText = Label(hud, "Distance", "0M", 140f, s_top, s_top, new Vector2(0f, 24f), new Vector2(900f, 170f), bold: true);
        // The run's distance sits over the ceiling, which is bright white in the sky.
        gui.DistanceText.Outline = true;

        var coins = Card(hud, "Coins", s_topLeft, s_topLeft, new Vector2(40f, 40f), new Vector2(340f, 120f)).SceneObject;
        coins.GetComponent<Image>()!.TakesPointer = false;
        Picture(coins, "CoinIcon", ArtNames.IconCoin, Amber, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(76f, 76f));
        gui.PointsText = Label(coins, "Points", "0", 76f, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(210f, 0f), new Vector2(220f, 100f), bold: true, color: Amber);

        var pause = Button(hud, "PauseButton", "II", 72f, s_topRight, s_topRight, new Vector2(-40f, 40f), new Vector2(140f, 140f), Slate, gui._tapToPause);
        pause.CornerRadius = 70f;
        return hud;
    }

    private static SceneObject BuildGameOver(SceneObject canvas, OrvantaGUIManager gui, Action retry, Action home)
    {
        var panel = Layer(canvas, GameOverPanelName);
        Shade(panel, "Shade");
        var card = Card(panel, "Card", s_centre, s_centre, new Vector2(0f, 20f), new Vector2(920f, 880f)).SceneObject;

        gui.ScoreTitle = Label(card, "ScoreTitle", "SCORE", 48f, s_top, s_top, new Vector2(0f, 50f), new Vector2(800f, 60f), color: Muted).SceneObject;
        gui.ScoreDisplay = Label(card, "ScoreDisplay", "0", 150f, s_top, s_top, new Vector2(0f, 110f), new Vector2(800f, 170f), bold: true).SceneObject;
        gui.HighscoreTitle = Label(card, "HighscoreTitle", "HIGHSCORE", 44f, s_top, s_top, new Vector2(0f, 300f), new Vector2(800f, 56f), color: Muted).SceneObject;
        gui.HighscoreDisplay = Label(card, "HighscoreDisplay", "0", 84f, s_top, s_top, new Vector2(0f, 356f), new Vector2(800f, 100f), bold: true).SceneObject;

        var coins = Card(card, "TotalCoins", s_top, s_top, new Vector2(0f, 462f), new Vector2(460f, 88f), Slate).SceneObject;
        coins.GetComponent<Image>()!.TakesPointer = false;
        Picture(coins, "CoinIcon", ArtNames.IconCoin, Amber, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(64f, 64f));
        Label(coins, "Value", "0", 64f, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(320f, 90f), bold: true, color: Amber);
        gui.TotalCoins = coins;

        var retryButton = Button(card, "RetryButton", "RETRY", 80f, s_bottom, s_bottom, new Vector2(0f, -170f), new Vector2(640f, 150f), Teal, retry, focusOnShow: true).SceneObject;
        retryButton.SetActive(false);
        gui.retryButton = retryButton;
        Button(card, "HomeButton", "HOME", 48f, s_bottom, s_bottom, new Vector2(0f, -40f), new Vector2(640f, 110f), Slate, home);

        var record = Picture(panel, "NewRecordImage", "NewRecordBanner", Danger, s_centre, s_bottom, new Vector2(0f, -410f), new Vector2(520f, 110f));
        record.CornerRadius = 55f;
        Caption(record.SceneObject, "Label", "NEW RECORD!", 60f);
        record.SceneObject.SetActive(false);
        gui.NewRecordImage = record.SceneObject;
        return panel;
    }

    private static SceneObject BuildPause(SceneObject canvas, LevelSelector selector, OrvantaGUIManager gui, Action home)
    {
        var panel = Layer(canvas, PausePanelName);
        Shade(panel, "Shade");
        var card = Card(panel, "Card", s_centre, s_centre, Vector2.Zero, new Vector2(780f, 700f)).SceneObject;
        Label(card, "Title", "PAUSED", 110f, s_top, s_top, new Vector2(0f, 50f), new Vector2(700f, 140f), bold: true);
        Button(card, "ResumeButton", "RESUME", 72f, s_top, s_top, new Vector2(0f, 230f), new Vector2(600f, 140f), Teal, selector.Resume, focusOnShow: true);
        Button(card, "RestartButton", "RESTART", 48f, s_top, s_top, new Vector2(0f, 400f), new Vector2(600f, 110f), Slate, () =>
        {
            selector.RestartFromPause();
            gui._tapToRestart();
        });
        Button(card, "HomeButton", "HOME", 48f, s_top, s_top, new Vector2(0f, 540f), new Vector2(600f, 110f), Slate, home);
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BuildSettings(SceneObject canvas, SettingsManager settings, GameStateManager states)
    {
        var panel = Layer(canvas, SettingsPanelName);
        Shade(panel, "Shade");
        var card = Card(panel, "Card", s_centre, s_centre, Vector2.Zero, new Vector2(780f, 640f)).SceneObject;
        Label(card, "Title", "SETTINGS", 96f, s_top, s_top, new Vector2(0f, 40f), new Vector2(700f, 120f), bold: true);

        var music = Button(card, "MusicButton", string.Empty, 56f, s_top, s_top, new Vector2(0f, 200f), new Vector2(600f, 120f), Slate, settings.SwitchMusic, focusOnShow: true).SceneObject;
        settings.MusicOn = Caption(music, "MusicOn", "MUSIC: ON", 56f).SceneObject;
        settings.MusicOff = Caption(music, "MusicOff", "MUSIC: OFF", 56f, color: Muted).SceneObject;

        var sound = Button(card, "SoundButton", string.Empty, 56f, s_top, s_top, new Vector2(0f, 350f), new Vector2(600f, 120f), Slate, settings.SwitchSound).SceneObject;
        settings.SoundOn = Caption(sound, "SoundOn", "SOUND: ON", 56f).SceneObject;
        settings.SoundOff = Caption(sound, "SoundOff", "SOUND: OFF", 56f, color: Muted).SceneObject;

        Button(card, "CloseButton", "DONE", 56f, s_bottom, s_bottom, new Vector2(0f, -40f), new Vector2(600f, 110f), Teal, () => states.UpdateGameState(GameState.Home));
        settings.SettingsPanel = panel;
        panel.SetActive(false);
        return panel;
    }

    private static SceneObject BuildPrivacy(SceneObject canvas, OrvantaGUIManager gui)
    {
        var panel = Layer(canvas, PrivacyPanelName);
        Shade(panel, "Shade");
        var card = Card(panel, "Card", s_centre, s_centre, Vector2.Zero, new Vector2(1160f, 600f)).SceneObject;
        Label(card, "Title", "YOUR PRIVACY", 80f, s_top, s_top, new Vector2(0f, 40f), new Vector2(1000f, 100f), bold: true);
        Label(card, "Body",
            "Orvanta keeps your best distance, coins and settings on this computer.\nWhen online it sends run results to the leaderboards and anonymous play statistics.",
            38f, s_top, s_top, new Vector2(0f, 170f), new Vector2(1040f, 200f), color: Muted);
        Button(card, "OkButton", "OK", 64f, s_bottom, s_bottom, new Vector2(0f, -40f), new Vector2(460f, 130f), Teal, () =>
        {
            panel.SetActive(false);
            var play = gui.SceneObject.FindChild("Canvas/" + HomePanelName + "/TapToPlay")?.GetComponent<Button>();
            if (play != null && play.IsRunning)
            {
                play.Select();
            }
        });
        panel.SetActive(false);
        return panel;
    }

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
