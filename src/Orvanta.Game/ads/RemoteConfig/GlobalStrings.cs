/*
 * Holds the toast text RewardVideoOffer.Watch shows when no video is loaded or ads are disallowed.
 */
namespace Orvanta.Game.Ads.RemoteConfig;

public static class GlobalStrings
{
    public const string NOTIFICATION_REWARDVIDEO_FAILED = "Reward video not ready. Please try again after some time";
}
