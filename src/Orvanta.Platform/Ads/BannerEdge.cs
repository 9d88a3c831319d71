namespace Orvanta.Platform.Ads;

/// <summary>Where a banner strip sits: its own spot (nowhere yet), along the top or along the bottom of the screen.</summary>
public enum BannerEdge
{
    Custom,
    Top,
    Bottom,
}
