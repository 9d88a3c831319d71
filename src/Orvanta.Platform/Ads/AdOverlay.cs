using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;

namespace Orvanta.Platform.Ads;

/// <summary>
/// What the network puts on screen, on a canvas of its own above the app's and kept across
/// scene loads: at most one banner strip and one full-screen card at a time. While the app does
/// not allow ads (a run in progress) the strip is hidden and a card on screen goes away as if
/// its screen were taken back; while an app dialog covers the screen only the strip steps aside.
/// </summary>
internal sealed class AdOverlay
{
    public const int SortOrder = 100;

    private readonly AdNetwork _network;
    private readonly BannerStrip _strip;
    private readonly AdCard _interstitialCard;
    private readonly AdCard _rewardedCard;
    private BannerAdUnit? _banner;
    private bool _bannerSeen;
    private FullScreenAdUnit? _card;
    private float _remaining;
    private bool _earned;
    private Control? _focusBefore;

    public AdOverlay(AdNetwork network)
    {
        _network = network;
        var root = new SceneObject(AdNames.Overlay);
        root.KeepAcrossSceneLoads();
        root.AddComponent<UIRect>().Stretch();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var style = network.Style;
        _strip = new BannerStrip(root, style, BannerAction);
        _interstitialCard = new AdCard(root, style, rewarded: false, CloseCard, CardAction);
        _rewardedCard = new AdCard(root, style, rewarded: true, CloseCard, CardAction);
    }

    public BannerAdUnit? VisibleBanner => _banner is not null && _strip.IsVisible ? _banner : null;

    public FullScreenAdUnit? Card => _card;

    public bool IsShowing(FullScreenAdUnit unit) => ReferenceEquals(_card, unit);

    public void ShowBanner(BannerAdUnit unit)
    {
        if (!ReferenceEquals(_banner, unit))
        {
            _banner = unit;
            _bannerSeen = false;
        }
        _strip.Fill(unit, unit.Creative!);
        UpdateBanner(_network.IsPresentationAllowed());
    }

    public bool ShowCard(FullScreenAdUnit unit)
    {
        if (_card is not null)
        {
            _network.Runtime.Logs.Warning($"Ad placement '{unit.PlacementId}' not shown: another ad is on screen.");
            return false;
        }
        if (!_network.IsPresentationAllowed())
        {
            _network.Runtime.Logs.Warning($"Ad placement '{unit.PlacementId}' not shown: the game is being played.");
            return false;
        }
        _card = unit;
        _earned = false;
        _remaining = _network.RewardSeconds;
        var view = ViewOf(unit);
        view.Show(unit.Creative!);
        view.ShowCountdown(_remaining);
        _focusBefore = _network.Runtime.UI.Selected as Control;
        view.Close.Select();
        unit.ReportImpression();
        return true;
    }

    /// <summary>The app let go of an ad: it leaves the screen without a word.</summary>
    public void Remove(AdUnit unit)
    {
        if (ReferenceEquals(_banner, unit))
        {
            _banner = null;
            _strip.SetVisible(false);
        }
        if (ReferenceEquals(_card, unit))
        {
            EndCard();
        }
    }

    public void Update()
    {
        if (_banner is null && _card is null)
        {
            return;
        }
        var allowed = _network.IsPresentationAllowed();
        if (_card is { } card)
        {
            if (!allowed)
            {
                EndCard();
                card.ReportScreenGone();
            }
            else if (card is RewardedAdUnit rewarded && !_earned)
            {
                _remaining -= _network.RealDeltaTime;
                if (_remaining > 0f)
                {
                    _rewardedCard.ShowCountdown(_remaining);
                }
                else
                {
                    _earned = true;
                    _rewardedCard.ShowEarned();
                    rewarded.ReportReward(granted: true);
                }
            }
        }
        UpdateBanner(allowed);
    }

    private void UpdateBanner(bool allowed)
    {
        if (_banner is null)
        {
            return;
        }
        var shown = allowed && !_network.IsBannerCovered();
        _strip.SetVisible(shown);
        if (shown && !_bannerSeen)
        {
            _bannerSeen = true;
            _banner.ReportImpression();
        }
    }

    private AdCard ViewOf(FullScreenAdUnit unit) => unit is RewardedAdUnit ? _rewardedCard : _interstitialCard;

    /// <summary>The player closed the card: a rewarded one not yet earned refuses its reward first.</summary>
    private void CloseCard()
    {
        if (_card is not { } card)
        {
            return;
        }
        if (card is RewardedAdUnit rewarded && !_earned)
        {
            rewarded.ReportReward(granted: false);
        }
        EndCard();
        card.ReportClosed();
        card.ReportScreenGone();
    }

    private void CardAction()
    {
        if (_card is not { } card)
        {
            return;
        }
        card.ReportClick();
        if (card is InterstitialAdUnit && card.Creative?.Open is { } open)
        {
            CloseCard();
            open();
        }
    }

    private void BannerAction()
    {
        if (_banner is not { } banner)
        {
            return;
        }
        banner.ReportClick();
        banner.Creative?.Open?.Invoke();
    }

    private void EndCard()
    {
        if (_card is null)
        {
            return;
        }
        ViewOf(_card).Hide();
        _card = null;
        if (_focusBefore is { } focus && EngineObject.IsAlive(focus) && focus.IsRunning)
        {
            focus.Select();
        }
        _focusBefore = null;
    }
}
