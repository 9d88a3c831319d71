namespace Orvanta.Platform.Ads;

/// <summary>A banner strip along one edge of the screen. It shows once loaded and asked to, until disposed.</summary>
public sealed class BannerAdUnit : AdUnit
{
    /// <summary>The network's smallest standard banner, in its own units.</summary>
    public const float StandardHeight = 50f;

    internal BannerAdUnit(AdNetwork network, string placementId, float height)
        : base(network, placementId) => Height = height;

    public float Height { get; }

    /// <summary>Where the strip was last asked to show; <see cref="BannerEdge.Custom"/> until then.</summary>
    public BannerEdge Edge { get; private set; }

    /// <summary>Puts the loaded banner on screen along <paramref name="edge"/>; nothing before a fill.</summary>
    public void Show(BannerEdge edge)
    {
        if (!IsLoaded || edge == BannerEdge.Custom)
        {
            return;
        }
        Edge = edge;
        Network.Overlay.ShowBanner(this);
    }
}
