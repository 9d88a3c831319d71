/*
 * Builds and drives one ad card, in a rewarded or an interstitial form chosen at construction. The
 * constructor creates the whole widget tree once and leaves it hidden; Show fills it from a
 * creative and reveals it, and Hide only switches it off, so the same widgets serve ad after ad.
 * On a rewarded card the owner then feeds ShowCountdown the time left and calls ShowEarned at the
 * end. The card keeps no clock and grants nothing itself: presses go straight to the two
 * callbacks.
 */
using System.Globalization;
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Platform.Ads;

/// <summary>
/// A full-screen card over a dark shade that keeps the pointer off the app: the "sponsored"
/// line, a close button in the top right corner, the picture on its own backdrop, headline, body
/// and the card's button. The rewarded card counts down where the button sits and calls its
/// close button SKIP until the reward is earned, then COLLECT.
/// </summary>
internal sealed class AdCard
{
    public const string CloseCaption = "CLOSE";
    public const string SkipCaption = "SKIP";
    public const string CollectCaption = "COLLECT";
    public const string EarnedText = "REWARD EARNED";
    private const int MaxCountdownSeconds = 60;

    /// <summary>
    /// Indexed by whole seconds and built once, so a countdown tick picks a ready string instead of
    /// formatting one.
    /// </summary>
    private static readonly string[] s_countdown = BuildCountdown();

    private readonly SceneObject _root;
    private readonly bool _rewarded;
    private readonly Image _picture;
    /// <summary>
    /// The picture button on a rewarded card, a plain image otherwise; the shared base type lets
    /// Show recolour either.
    /// </summary>
    private readonly Widget _backdrop;
    private readonly Engine.Rendering.Color _backdropColor;
    private readonly Text _headline;
    private readonly Text _body;
    private readonly Button _close;
    private readonly Text _closeCaption;
    /// <summary>
    /// Set together with its caption on the interstitial card; both stay null on a rewarded one,
    /// where the countdown exists instead.
    /// </summary>
    private readonly SceneObject? _action;
    private readonly Text? _actionCaption;
    private readonly Text? _countdown;
    private readonly AdStyle _style;
    /// <summary>
    /// Second now on the label; -1 lies outside the 1 to 60 range, so the next countdown call must
    /// write.
    /// </summary>
    private int _shownSeconds = -1;

    /// <summary>
    /// Wires onClose to the close button in both forms, and onAction to the picture (rewarded) or
    /// the bottom button (interstitial). Neither press hides the card here, so the callbacks' owner
    /// has to call Hide.
    /// </summary>
    public AdCard(SceneObject canvas, AdStyle style, bool rewarded, Action onClose, Action onAction)
    {
        _rewarded = rewarded;
        _style = style;
        _root = canvas.CreateChild(rewarded ? AdNames.Rewarded : AdNames.Interstitial);
        _root.AddComponent<UIRect>().Stretch();
        var shade = _root.AddComponent<Image>();
        shade.Color = style.Shade;

        var centre = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 0f);
        var topLeft = Vector2.Zero;
        var topRight = new Vector2(1f, 0f);
        var bottom = new Vector2(0.5f, 1f);
        var card = AdWidgets.Block(_root, "Card", style.Card, style.CornerRadius, centre, centre, Vector2.Zero, new Vector2(1100f, 780f)).SceneObject;
        var sponsor = AdWidgets.Label(card, AdNames.Sponsor, 30f, style.MutedText, bold: false, topLeft, topLeft, new Vector2(48f, 40f), new Vector2(600f, 60f), TextAlignment.MiddleLeft);
        sponsor.Content = rewarded ? "SPONSORED  ·  WATCH FOR A REWARD" : "SPONSORED";
        (_close, _closeCaption) = AdWidgets.Button(card, rewarded ? AdNames.RewardedClose : AdNames.InterstitialClose, 34f, style.SecondaryButton, style.Text,
            style.ButtonRadius, topRight, topRight, new Vector2(-32f, 28f), new Vector2(240f, 84f), onClose);
        _closeCaption.Content = rewarded ? SkipCaption : CloseCaption;

        // On the rewarded card the picture itself is the card's button: leaving would forfeit the reward.
        SceneObject backdrop;
        if (rewarded)
        {
            var (pictureButton, _) = AdWidgets.Button(card, AdNames.RewardedAction, 30f, style.PictureBackdrop, style.Text, 28f, top, top,
                new Vector2(0f, 136f), new Vector2(1020f, 320f), onAction);
            pictureButton.HoverColor = Engine.Rendering.Color.White;
            backdrop = pictureButton.SceneObject;
            _backdrop = pictureButton;
        }
        else
        {
            backdrop = AdWidgets.Block(card, "PictureBackdrop", style.PictureBackdrop, 28f, top, top, new Vector2(0f, 136f), new Vector2(1020f, 320f)).SceneObject;
            var plate = backdrop.GetComponent<Image>()!;
            // Here the backdrop is only decoration, so it must not catch presses.
            plate.TakesPointer = false;
            _backdrop = plate;
        }
        _backdropColor = style.PictureBackdrop;
        _picture = AdWidgets.Block(backdrop, AdNames.Picture, Engine.Rendering.Color.White, 0f, centre, centre, Vector2.Zero, new Vector2(400f, 280f));
        // The picture lies over the backdrop; taking the pointer would keep presses from the
        // rewarded card's picture button.
        _picture.TakesPointer = false;
        _headline = AdWidgets.Label(card, AdNames.Headline, 60f, style.Text, bold: true, top, top, new Vector2(0f, 476f), new Vector2(1020f, 80f));
        _body = AdWidgets.Label(card, AdNames.Body, 36f, style.MutedText, bold: false, top, top, new Vector2(0f, 560f), new Vector2(1020f, 56f));

        if (rewarded)
        {
            // Same anchor, offset and size as the interstitial's action button, so both forms
            // share one layout.
            _countdown = AdWidgets.Label(card, AdNames.RewardedCountdown, 52f, style.Highlight, bold: true, bottom, bottom, new Vector2(0f, -40f), new Vector2(620f, 110f));
        }
        else
        {
            var (action, actionCaption) = AdWidgets.Button(card, AdNames.InterstitialAction, 44f, style.Button, style.Text,
                style.ButtonRadius, bottom, bottom, new Vector2(0f, -40f), new Vector2(620f, 110f), onAction);
            _action = action.SceneObject;
            _actionCaption = actionCaption;
        }
        _root.SetActive(false);
    }

    public Button Close => _close;

    public bool IsVisible => _root.ActiveFlag;

    public void Show(AdCreative creative)
    {
        _picture.SpriteName = creative.ArtName;
        // The 980 by 280 box leaves 20 units free on each side of the 1020 by 320 backdrop.
        _picture.Rect.SizeAdjust = AdWidgets.Fit(creative.ArtAspect, new Vector2(980f, 280f));
        // Falls back to the style's colour so the previous creative's backdrop doesn't linger.
        _backdrop.Color = creative.Backdrop ?? _backdropColor;
        _headline.Content = creative.Headline;
        _body.Content = creative.Body;
        _shownSeconds = -1;
        // Undoes what ShowEarned changed during an earlier showing.
        if (_rewarded)
        {
            _closeCaption.Content = SkipCaption;
            _close.Color = _style.SecondaryButton;
        }
        if (_actionCaption is not null)
        {
            _actionCaption.Content = creative.CallToAction;
            // A creative with nothing to open gets no button.
            _action!.SetActive(creative.Open is not null);
        }
        _root.SetActive(true);
    }

    /// <summary>The rewarded card's countdown; the label changes only when the whole seconds do.</summary>
    public void ShowCountdown(float remaining)
    {
        if (_countdown is null)
        {
            return;
        }
        // Rounds up, then clamps: 4.2 shows 5, 0 or less still shows 1, and 75 shows 60. Zero is
        // never shown, as only ShowEarned announces the reward.
        var seconds = Math.Clamp((int)MathF.Ceiling(remaining), 1, MaxCountdownSeconds);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _countdown.Content = s_countdown[seconds];
        }
    }

    /// <summary>The reward is earned: the countdown says so and the close button collects it.</summary>
    public void ShowEarned()
    {
        if (_countdown is null)
        {
            return;
        }
        // Leaves _shownSeconds alone, so a later ShowCountdown with a different second would
        // overwrite the earned text; call this after the last tick.
        _closeCaption.Content = CollectCaption;
        _close.Color = _style.Button;
        _countdown.Content = EarnedText;
    }

    public void Hide() => _root.SetActive(false);

    private static string[] BuildCountdown()
    {
        // One slot more than the maximum, so that index and seconds match: entry 60 reads "REWARD
        // IN 60".
        var texts = new string[MaxCountdownSeconds + 1];
        for (var i = 1; i <= MaxCountdownSeconds; i++)
        {
            texts[i] = "REWARD IN " + i.ToString(CultureInfo.InvariantCulture);
        }
        texts[0] = EarnedText;
        return texts;
    }
}
