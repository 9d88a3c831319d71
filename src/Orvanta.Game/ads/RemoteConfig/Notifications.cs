namespace Orvanta.Game.Ads.RemoteConfig;

/// <summary>The rotating notification label's settings; in memory only, replaced with each record.</summary>
public sealed class Notifications
{
    public bool active { get; set; }

    public Messages? messages { get; set; }

    public int refresh_interval { get; set; }
}
