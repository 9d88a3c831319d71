/*
 * Fixes the scene-object names that AdOverlay and BannerStrip pass in when they build their
 * objects. Changing a value renames the object at run time, so a lookup by the literal text stops
 * matching.
 */
namespace Orvanta.Platform.Ads;

/// <summary>The scene-object names of the network's cards and their controls, for scripts and tests.</summary>
public static class AdNames
{
    public const string Overlay = "AdOverlay";
    public const string Banner = "AdBanner";
    public const string BannerAction = "AdBannerAction";
    public const string Interstitial = "AdInterstitial";
    public const string InterstitialClose = "AdInterstitialClose";
    public const string InterstitialAction = "AdInterstitialAction";
    public const string Rewarded = "AdRewarded";
    public const string RewardedClose = "AdRewardedClose";
    public const string RewardedAction = "AdRewardedAction";
    public const string RewardedCountdown = "AdRewardedCountdown";
    /// <summary>
    /// BannerStrip gives this name to a child of the Banner object.
    /// </summary>
    public const string Headline = "AdHeadline";
    public const string Body = "AdBody";
    public const string Picture = "AdPicture";
    public const string Sponsor = "AdSponsor";
}
