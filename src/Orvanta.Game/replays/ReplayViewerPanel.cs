using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Scenes;

namespace Orvanta.Game.Replays;

/// <summary>
/// The replay viewer's panel over the game scene: a banner at the top that says a replay is
/// playing (and, at the end, the distance it reached) and a row of controls at the bottom. None
/// of it catches the game's pointer, which the recorded run moves; the viewer hit-tests the
/// player's pointer against the controls itself.
/// </summary>
public static class ReplayViewerPanel
{
    private static readonly Vector2 s_top = new(0.5f, 0f);
    private static readonly Vector2 s_bottom = new(0.5f, 1f);

    public static SceneObject Build(SceneObject canvas, ReplayViewer viewer, out Text banner, out Button pause, out Button speed, out Button exit)
    {
        var panel = InterfaceWidgets.Layer(canvas, ReplayViewer.PanelName);
        var plate = InterfaceWidgets.Card(panel, "Banner", s_top, s_top, new Vector2(0f, 210f), new Vector2(640f, 96f), InterfaceWidgets.Danger);
        plate.TakesPointer = false;
        plate.CornerRadius = 48f;
        banner = InterfaceWidgets.Caption(plate.SceneObject, "Label", ReplayViewer.BannerText, 52f);
        pause = Control(panel, ReplayViewer.PauseButtonName, ReplayViewer.PauseText, -440f, InterfaceWidgets.Slate, viewer.TogglePause);
        speed = Control(panel, ReplayViewer.SpeedButtonName, ReplayViewer.FastText, 0f, InterfaceWidgets.Slate, viewer.ToggleSpeed);
        exit = Control(panel, ReplayViewer.ExitButtonName, "EXIT", 440f, InterfaceWidgets.Teal, viewer.Leave);
        return panel;
    }

    private static Button Control(SceneObject panel, string name, string caption, float x, Engine.Rendering.Color color, Action onClick)
    {
        var button = InterfaceWidgets.Button(panel, name, caption, 44f, s_bottom, s_bottom, new Vector2(x, -60f), new Vector2(400f, 110f), color, onClick);
        button.DevicePointerOnly = true;
        return button;
    }
}
