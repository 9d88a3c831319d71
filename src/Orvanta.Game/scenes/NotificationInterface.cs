using System.Numerics;
using Orvanta.Engine.UI;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.Telemetry;
using static Orvanta.Game.Scenes.InterfaceWidgets;

namespace Orvanta.Game.Scenes;

/// <summary>
/// The game scene's notification label (at the foot of the home screen) and its toast. The toast
/// sits on a canvas of its own at half the interface's resolution, above everything and never in
/// the pointer's way, so its width rule of 8 units a character fits the letters it holds. It comes
/// up along the bottom edge, over the label (which shows the same message), unless controls or a
/// banner sit there: then it moves to where it covers none.
/// </summary>
public static class NotificationInterface
{
    public const string CanvasName = "NotificationCanvas";
    public const string ToastName = "NotificationToast";
    public const string ToastTextName = "NotificationToastText";
    public const int SortOrder = 200;
    public const float ToastHeight = 40f;

    public static void Build(OrvantaGUIManager gui)
    {
        if (gui.SceneObject.FindChild("Canvas/" + GameInterface.HomePanelName) is { } home)
        {
            var bottom = new Vector2(0.5f, 1f);
            var label = Label(home, NotificationManager.NotificationTextName, string.Empty, 36f, bottom, bottom, new Vector2(0f, -12f), new Vector2(1500f, 64f));
            label.Outline = true;
        }

        var canvas = gui.SceneObject.CreateChild(CanvasName);
        canvas.AddComponent<UIRect>().Stretch();
        var root = canvas.AddComponent<Canvas>();
        root.ReferenceResolution = new Vector2(960f, 540f);
        root.SortOrder = SortOrder;
        var ui = canvas.AddComponent<NotificationUI>();

        var panel = canvas.CreateChild(ToastName);
        Place(panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(NotificationUI.Padding, ToastHeight));
        var plate = panel.AddComponent<Image>();
        // Opaque: the label under it shows the same message a size larger, which would shine through.
        plate.Color = Ink;
        plate.CornerRadius = ToastHeight * 0.5f;
        plate.TakesPointer = false;
        var text = Caption(panel, ToastTextName, string.Empty, 15f, bold: false, color: Paper);
        text.TakesPointer = false;
        ui.notificationPanel = panel;
        ui.notificationMessage = text;
    }
}
