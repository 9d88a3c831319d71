using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Core;

namespace Orvanta.Game.Telemetry;

/// <summary>
/// The toast: a panel with one line of text, sized to the text (8 units a character plus 100),
/// shown for <see cref="toastDuration"/> seconds. A new toast replaces the one on screen and
/// starts its time again. While it shows it keeps to a spot that covers no control (see
/// <see cref="ToastPlacement"/>), following the screens that open and close under it. It comes up
/// only where it hides nothing: where every spot would cover a control, a panel's title or another
/// text (the settings, the login form), it waits, its time not yet running, until the screen under
/// it leaves a spot clear.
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

    private int _spot = ToastPlacement.NoSpot;
    private bool _waiting;

    /// <summary>True while a toast waits for a spot that hides nothing.</summary>
    public bool IsWaiting => _waiting;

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
        notificationPanel.SetActive(false);
        _spot = ToastPlacement.NoSpot;
        _waiting = true;
        Place(rect);
    }

    protected override void OnLateFrame()
    {
        if (notificationPanel != null && (_waiting || notificationPanel.ActiveFlag) && notificationPanel.GetComponent<UIRect>() is { } rect)
        {
            Place(rect);
        }
    }

    /// <summary>Moves the panel to its spot, given in the interface's 1920×1080 units, on a canvas of any resolution.</summary>
    private void Place(UIRect rect)
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (canvas == null || Runtime.Current is not { } world)
        {
            return;
        }
        var toCanvas = canvas.ReferenceResolution / new Vector2(Canvas.DefaultReferenceWidth, Canvas.DefaultReferenceHeight);
        var spot = ToastPlacement.Find(world, rect.SizeAdjust / toCanvas, canvas, ref _spot, out var clear);
        if (_waiting)
        {
            if (!clear)
            {
                return;
            }
            // Its time runs from the moment it can be read.
            _waiting = false;
            notificationPanel?.SetActive(true);
            Invoke(nameof(HideNotifcation), toastDuration);
        }
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchorOffset = new Vector2(spot.X, spot.Y) * toCanvas;
    }

    public void HideNotifcation()
    {
        _waiting = false;
        if (notificationMessage != null)
        {
            notificationMessage.Content = string.Empty;
        }
        notificationPanel?.SetActive(false);
    }
}
