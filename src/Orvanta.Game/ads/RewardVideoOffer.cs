using System.Globalization;
using Orvanta.Engine.Objects;
using Orvanta.Engine.UI;
using Orvanta.Game.Ads.RemoteConfig;
using Orvanta.Game.Core;
using Orvanta.Game.Telemetry;

namespace Orvanta.Game.Ads;

/// <summary>
/// The rewarded-video offer of the remote configuration on the home screen: its button shows
/// while the offer is on and a video is loaded; a video watched to its end pays the offered
/// coins. A video that fails is asked for again after <see cref="RetrySeconds"/>.
/// </summary>
public sealed class RewardVideoOffer : Behaviour
{
    public const string PaidToastFormat = "+{0} COINS";
    public const float RefreshSeconds = 0.5f;
    public const float RetrySeconds = 30f;

    /// <summary>Characters a line of the offer's wording may take on the button.</summary>
    public int LineLength = 18;

    public SceneObject? OfferButton;
    public Text? Caption;
    public Text? CoinsDisplay;

    // The offer's settings live in the preferences; this reads them without a new reader each refresh.
    private static readonly RewardVideo s_offer = new();

    private AudienceNetworkHandler? _adapter;
    private string? _message;
    private bool _waitingToRetry;

    protected override void OnFirstFrame()
    {
        OfferButton?.SetActive(false);
        InvokeRepeating(nameof(Refresh), 0f, RefreshSeconds);
    }

    protected override void OnDestroyed() => Follow(null);

    /// <summary>The button's handler: shows the loaded video, or says it is not ready.</summary>
    public void Watch()
    {
        var adapter = AudienceNetworkHandler.Instance;
        if (adapter is not { _rv_isLoaded: true } || !AdBreaks.AdsAllowed())
        {
            NotificationManager.ShowToastOnUiThread(GlobalStrings.NOTIFICATION_REWARDVIDEO_FAILED);
            return;
        }
        adapter.ShowRewardVideo();
        OfferButton?.SetActive(false);
    }

    /// <summary>Keeps the button and its wording in step with the offer, and a video loading while the offer is on.</summary>
    public void Refresh()
    {
        var adapter = AudienceNetworkHandler.Instance;
        Follow(adapter);
        var offer = s_offer;
        var enabled = offer.enabled;
        if (adapter is null || !enabled)
        {
            OfferButton?.SetActive(false);
            return;
        }
        var message = offer.message;
        if (Caption != null && !string.Equals(message, _message, StringComparison.Ordinal))
        {
            _message = message;
            Caption.Content = TextWrap.Wrap(message, LineLength);
        }
        var loaded = adapter._rv_isLoaded;
        var showing = adapter.rewardedVideoAd is { IsShowing: true };
        OfferButton?.SetActive(loaded && !showing);
        if (!loaded && !showing && !_waitingToRetry && adapter.rewardedVideoAd is not { IsLoading: true })
        {
            adapter.LoadRewardVideo();
        }
    }

    public void RetryLoad() => _waitingToRetry = false;

    private void OnRewardVideoComplete()
    {
        var amount = new RewardVideo().grant_amount;
        SingleHighScoreManager.SaveTotalCoins(amount);
        if (CoinsDisplay != null)
        {
            CoinsDisplay.Content = SingleHighScoreManager.GetTotalCoins().ToString("0", CultureInfo.InvariantCulture);
        }
        NotificationManager.ShowToastOnUiThread(string.Format(CultureInfo.InvariantCulture, PaidToastFormat, amount));
    }

    private void OnRewardVideoFailed()
    {
        _waitingToRetry = true;
        Invoke(nameof(RetryLoad), RetrySeconds);
    }

    private void Follow(AudienceNetworkHandler? adapter)
    {
        if (ReferenceEquals(adapter, _adapter))
        {
            return;
        }
        if (_adapter is not null)
        {
            _adapter.RewardVideoComplete -= OnRewardVideoComplete;
            _adapter.RewardVideoFailed -= OnRewardVideoFailed;
        }
        _adapter = adapter;
        if (adapter is not null)
        {
            adapter.RewardVideoComplete += OnRewardVideoComplete;
            adapter.RewardVideoFailed += OnRewardVideoFailed;
        }
    }
}
