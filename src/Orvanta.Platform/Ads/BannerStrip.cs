/*
 * Draws the single banner strip that AdOverlay reuses for whichever banner unit is current. The
 * constructor builds the widgets once and leaves them hidden; Fill then moves the strip to the
 * unit's edge and swaps in the creative's content. Fill does not touch visibility, so the overlay
 * follows it with SetVisible, which it also calls from its update while a banner is set.
 */
using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Platform.Ads;

/// <summary>
/// The banner: a rounded strip centred on the top or bottom edge with a small "AD" mark, the
/// card's picture and headline, and its button. Kept 80 units high (a standard 50-unit banner
/// at the desktop's scale), so it stays clear of the controls an app keeps off its edges.
/// </summary>
internal sealed class BannerStrip
{
    public const float Scale = 1.6f;
    public const float Width = 1240f;

    private readonly SceneObject _root;
    private readonly UIRect _rect;
    private readonly Image _picture;
    private readonly Text _headline;
    private readonly Button _action;
    private readonly Text _actionCaption;

    public BannerStrip(SceneObject canvas, AdStyle style, Action onAction)
    {
        _root = canvas.CreateChild(AdNames.Banner);
        // Starts on the bottom edge at standard height, 50 × 1.6 = 80 units; Fill replaces the
        // anchor, pivot and size.
        _rect = AdWidgets.Place(_root, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(Width, BannerAdUnit.StandardHeight * Scale));
        var strip = _root.AddComponent<Image>();
        strip.Color = style.Card;
        strip.CornerRadius = 20f;
        var left = new Vector2(0f, 0.5f);
        var mark = AdWidgets.Block(_root, AdNames.Sponsor, style.Highlight, 12f, left, left, new Vector2(20f, 0f), new Vector2(64f, 40f));
        var markText = AdWidgets.Label(mark.SceneObject, "Label", 24f, style.Card, bold: true, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        markText.Rect.Stretch();
        markText.Content = "AD";
        // The centre pivot keeps the picture centred on x = 170 when Fill resizes it. At its
        // widest it spans 110 to 230, between the mark ending at 84 and the headline starting at
        // 250.
        _picture = AdWidgets.Block(_root, AdNames.Picture, Engine.Rendering.Color.White, 0f, left, new Vector2(0.5f, 0.5f), new Vector2(170f, 0f), new Vector2(120f, 64f));
        _picture.TakesPointer = false;
        _headline = AdWidgets.Label(_root, AdNames.Headline, 32f, style.Text, bold: true, left, left, new Vector2(250f, 0f), new Vector2(680f, 64f), TextAlignment.MiddleLeft);
        var right = new Vector2(1f, 0.5f);
        (_action, _actionCaption) = AdWidgets.Button(_root, AdNames.BannerAction, 28f, style.Button, style.Text, 24f, right, right, new Vector2(-16f, 0f), new Vector2(280f, 60f), onAction);
        _root.SetActive(false);
    }

    public void Fill(BannerAdUnit unit, AdCreative creative)
    {
        var strip = unit.Height * Scale;
        var top = unit.Edge == BannerEdge.Top;
        // Anchor and pivot share this value, so the strip lies inside the screen, flush with its
        // edge; y is 0 at the top and 1 at the bottom.
        var edge = new Vector2(0.5f, top ? 0f : 1f);
        _rect.Anchor = edge;
        _rect.Pivot = edge;
        _rect.SizeAdjust = new Vector2(Width, strip);
        _picture.SpriteName = creative.ArtName;
        // Leaves 8 units above and below the picture: an 80-unit strip gives a 120×64 box.
        _picture.Rect.SizeAdjust = AdWidgets.Fit(creative.ArtAspect, new Vector2(120f, strip - 16f));
        _headline.Content = creative.Headline;
        _actionCaption.Content = creative.CallToAction;
        // Set on every fill, because the previous creative may have left the button in the other
        // state.
        _action.SceneObject.SetActive(creative.Open is not null);
    }

    public bool IsVisible => _root.ActiveFlag;

    public void SetVisible(bool visible)
    {
        if (_root.ActiveFlag != visible)
        {
            _root.SetActive(visible);
        }
    }
}
