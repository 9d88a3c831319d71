/*
 * Builds the three scenes that surround the flight, each from the same base: a camera with a plain
 * background, a GUIManager on a root object and a stretched canvas below it. Each builder then
 * adds its labels, its controls and the component that drives the scene, which sits on the
 * GUIManager's object. The splash names the start screen as its next scene, and the start screen
 * names the game scene. The fader is created last in each, so that it lies over everything else on
 * the canvas.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Flow;
using static Orvanta.Game.Scenes.InterfaceWidgets;

namespace Orvanta.Game.Scenes;

/// <summary>The scenes around the game: splash, start screen and the loading screen between scenes.</summary>
public static class FlowScenes
{
    public const string SplashName = "SplashScreen";
    public const string StartName = "StartScreen";

    public static void BuildSplash()
    {
        var (canvas, gui) = Screen("Splash", Color.FromHex(0x0E0B24));
        Label(canvas, "Title", "ORVANTA", 170f, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(1400f, 220f), bold: true);
        Label(canvas, "Studio", "A CAVE-FLIGHT ARCADE GAME", 44f, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 110f), new Vector2(1400f, 60f), color: Muted);
        gui.Fader = Fader(canvas);
        var splash = gui.SceneObject.AddComponent<SplashScreen>();
        // The same constant names the start scene here and for other code, so the two cannot drift
        // apart.
        splash.FirstLevel = StartName;
        splash.AutoSkipDelay = 2f;
    }

    public static void BuildStart()
    {
        var (canvas, gui) = Screen("Start", Color.FromHex(0x120E30));
        var start = gui.SceneObject.AddComponent<StartScreen>();
        start.NextLevelName = VolarixEditScene.Name;
        Label(canvas, "Title", "ORVANTA", 170f, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(1400f, 220f), bold: true);
        Label(canvas, "Tagline", "HOLD TO CLIMB  ·  RELEASE TO FALL  ·  DON'T TOUCH THE WALLS", 42f, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 430f), new Vector2(1600f, 60f), color: Muted);
        Button(canvas, "StartButton", "START", 84f, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(700f, 170f), Teal, start.GoToLevel, focusOnShow: true);
        gui.Fader = Fader(canvas);
        // Replaces the black the helper sets, so the start screen is visible from its first frame
        // instead of beginning covered.
        gui.Fader.Color = Color.Clear;
    }

    public static void BuildLoading()
    {
        var (canvas, gui) = Screen("Loading", Color.FromHex(0x0E0B24));
        var loading = gui.SceneObject.AddComponent<LoadingSceneManager>();
        loading.LoadingText = Label(canvas, "LoadingText", "LOADING", 72f, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(1000f, 100f), bold: true);
        var bar = Card(canvas, "ProgressBar", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(900f, 48f), Slate);
        bar.CornerRadius = 24f;
        // The group sits on the bar's own object, with the fill as its child, so it spans the
        // whole bar.
        loading.LoadingProgressBar = bar.SceneObject.AddComponent<PanelGroup>();
        var fill = bar.SceneObject.CreateChild("Fill").AddComponent<Image>();
        fill.Rect.Stretch();
        fill.Color = Teal;
        fill.CornerRadius = 24f;
        fill.FillStyle = FillStyle.Horizontal;
        // The bar starts empty. The fraction runs from 0 to 1 across the bar's width, so 0.5 would
        // colour 450 of its 900 units.
        fill.FillFraction = 0f;
        loading.ProgressBarFill = fill;
        gui.Fader = Fader(canvas);
    }

    private static (SceneObject Canvas, GUIManager Gui) Screen(string name, Color background)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The camera stands ten units back from the plane at z = 0.
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = background;
        var ui = new SceneObject(name + "UI");
        var gui = ui.AddComponent<GUIManager>();
        var canvas = ui.CreateChild("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();
        return (canvas, gui);
    }

    private static Image Fader(SceneObject canvas)
    {
        var fader = canvas.CreateChild("Fader").AddComponent<Image>();
        fader.Rect.Stretch();
        fader.Color = Color.Black;
        // The sheet covers the whole canvas, so without this it would catch the clicks meant for
        // the start button beneath it.
        fader.TakesPointer = false;
        return fader;
    }
}
