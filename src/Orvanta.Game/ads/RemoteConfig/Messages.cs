namespace Orvanta.Game.Ads.RemoteConfig;

/// <summary>The rotating label's message lists; in memory only.</summary>
public sealed class Messages
{
    public List<string>? common { get; set; }

    public List<string>? android { get; set; }

    public List<string>? ios { get; set; }
}
