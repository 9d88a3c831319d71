namespace Orvanta.Game.Ads.RemoteConfig;

/// <summary>The three ad sections; always all present.</summary>
public sealed class Ad
{
    public BannerAd BannerAd { get; set; } = new();

    public InterstitialAd InterstitialAd { get; set; } = new();

    public RewardVideo RewardVideo { get; set; } = new();
}
