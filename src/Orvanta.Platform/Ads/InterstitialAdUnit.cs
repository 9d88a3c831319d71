namespace Orvanta.Platform.Ads;

/// <summary>A full-screen card with a close button.</summary>
public sealed class InterstitialAdUnit : FullScreenAdUnit
{
    internal InterstitialAdUnit(AdNetwork network, string placementId)
        : base(network, placementId)
    {
    }
}
