using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;

namespace Orvanta.Game.Telemetry;

/// <summary>
/// The toast: a panel with one line of text, sized to the text (8 units a character plus 100),
/// shown for <see cref="toastDuration"/> seconds. A new toast replaces the one on screen and
/// starts its time again.
/// </summary>
public class NotificationUI : Singleton<NotificationUI>
{
    public const float DefaultToastDuration = 3f;
    public const float CharacterWidth = 8f;
    public const float Padding = 100f;

    public SceneObject? notificationPanel;
    public Text? notificationMessage;
    public float toastDuration = DefaultToastDuration;
    public Text? MessagesPanelText;

    public static float WidthFor(string text) => (CharacterWidth * text.Length) + Padding;

    protected override void OnFirstFrame()
    {
        notificationPanel?.SetActive(false);
        MessagesPanelText = Runtime.Require().Scenes.FindObject(NotificationManager.NotificationTextName)?.GetComponent<Text>();
    }

    public void ShowToast(string toastString)
    {
        ArgumentNullException.ThrowIfNull(toastString);
        if (notificationMessage == null || notificationPanel == null)
        {
            return;
        }
        CancelInvoke(nameof(HideNotifcation));
        var rect = notificationPanel.GetComponent<UIRect>() ?? notificationPanel.AddComponent<UIRect>();
        rect.SizeAdjust = new Vector2(WidthFor(toastString), rect.SizeAdjust.Y);
        notificationMessage.Content = toastString;
        notificationPanel.SetActive(true);
        Invoke(nameof(HideNotifcation), toastDuration);
    }

    public void HideNotifcation()
    {
        if (notificationMessage != null)
        {
            notificationMessage.Content = string.Empty;
        }
        notificationPanel?.SetActive(false);
    }
}
