namespace Orvanta.Game.Ads;

/// <summary>The ad network chosen for one kind of ad. Only <see cref="Facebook"/> has an adapter.</summary>
public enum AdSDK
{
    Admob = 0,
    Facebook = 1,
    EngineAds = 2,
    Vungle = 3,
}
