namespace Orvanta.Platform.Ads;

/// <summary>
/// A full-screen card with a countdown: watched to the end, the network validates the reward
/// (<see cref="RewardGranted"/>); skipped first, it refuses it (<see cref="RewardRefused"/>).
/// </summary>
public sealed class RewardedAdUnit : FullScreenAdUnit
{
    internal RewardedAdUnit(AdNetwork network, string placementId)
        : base(network, placementId)
    {
    }

    public Action? RewardGranted { get; set; }

    public Action? RewardRefused { get; set; }

    internal void ReportReward(bool granted) => Network.Deliver(this, granted ? RewardGranted : RewardRefused, whenDisposed: true);
}
