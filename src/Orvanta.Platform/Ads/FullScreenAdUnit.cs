namespace Orvanta.Platform.Ads;

/// <summary>
/// A card over the whole screen: shown once per load, until the player closes it. When the card
/// goes away without being closed (the app took the screen back), only <see cref="ScreenGone"/> follows.
/// </summary>
public abstract class FullScreenAdUnit : AdUnit
{
    private protected FullScreenAdUnit(AdNetwork network, string placementId)
        : base(network, placementId)
    {
    }

    public Action? Closed { get; set; }

    /// <summary>The card's screen is gone, after a close or without one.</summary>
    public Action? ScreenGone { get; set; }

    public bool IsShowing => Network.HasOverlay && Network.Overlay.IsShowing(this);

    /// <summary>
    /// Puts the loaded card on screen. False (and nothing shown) when nothing is loaded, another
    /// card is up, or the app does not allow a card now (a run in progress).
    /// </summary>
    public bool Show()
    {
        if (!IsLoaded || !Network.Overlay.ShowCard(this))
        {
            return false;
        }
        IsUsed = true;
        return true;
    }

    internal void ReportClosed() => Network.Deliver(this, Closed, whenDisposed: true);

    internal void ReportScreenGone() => Network.Deliver(this, ScreenGone, whenDisposed: true);
}
