namespace Orvanta.Game.Ads;

/// <summary>What the ad manager asks of an ad-network adapter, one slot per kind of ad.</summary>
public interface IAdManager
{
    BannerAdPosition GetAdPosition();

    void SetAdPosition(BannerAdPosition value);

    /// <summary>Starts the ad network.</summary>
    void Init();

    void SetBannerPosition(BannerAdPosition position);

    void LoadBanner();

    void ShowBanner();

    void HideBanner();

    void DestroyBanner();

    void LoadInterstitial();

    void ShowInterstitial();

    void LoadVideo();

    void ShowVideo();

    void LoadRewardVideo(RewardMode rewardMode);

    bool ShowRewardVideo(RewardMode rewardMode);

    event Action<RewardMode>? RewardVideoComplete;

    event Action<RewardMode>? RewardVideoFailed;

    event Action? InterstitalStart;

    event Action? InterstitalEnd;

    event Action? InterstitalFailed;
}
