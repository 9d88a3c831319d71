using Orvanta.Engine.Storage;

namespace Orvanta.Game.Ads.RemoteConfig;

/// <summary>The interstitial switches; each value lives in the local preferences, so the last one received survives restarts.</summary>
public sealed class InterstitialAd
{
    public const string EnabledKey = "InterstitialAd_Enabled";
    public const string IntervalKey = "InterstitialAd_Interval";
    public const string SdkKey = "InterstitialAd_SDK";

    public bool enabled
    {
        get => LocalPrefs.GetBool(EnabledKey, true);
        set => LocalPrefs.SetBool(EnabledKey, value);
    }

    public int interval
    {
        get => LocalPrefs.GetInt(IntervalKey, 5);
        set => LocalPrefs.SetInt(IntervalKey, value);
    }

    public int sdk
    {
        get => LocalPrefs.GetInt(SdkKey, 2);
        set => LocalPrefs.SetInt(SdkKey, value);
    }
}
