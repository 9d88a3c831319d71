namespace Orvanta.Platform.Ads;

/// <summary>How the screen is turned, as the ad network reports it when a banner loads.</summary>
public enum ScreenOrientation
{
    Unknown,
    Portrait,
    Landscape,
}
