using Orvanta.Engine.Storage;

namespace Orvanta.Game.Ads.RemoteConfig;

/// <summary>The rewarded-video offer, kept in the local preferences like the other ad switches.</summary>
public sealed class RewardVideo
{
    public const string EnabledKey = "RewardVideo_Enabled";
    public const string GrantAmountKey = "RewardVideo_grant_amount";
    public const string MessageKey = "RewardVideo_grant_message";
    public const string SdkKey = "RewardVideo_SDK";
    public const string DefaultMessage = "Watch a video and get 250 coins!";

    /// <summary>Never on without a connection: a video cannot load offline.</summary>
    public bool enabled
    {
        get => Utils.IsConnectedToInternet() && LocalPrefs.GetBool(EnabledKey, true);
        set => LocalPrefs.SetBool(EnabledKey, value);
    }

    public int grant_amount
    {
        get => LocalPrefs.GetInt(GrantAmountKey, 250);
        set => LocalPrefs.SetInt(GrantAmountKey, value);
    }

    public string message
    {
        get => LocalPrefs.GetString(MessageKey, DefaultMessage);
        set => LocalPrefs.SetString(MessageKey, value);
    }

    public int sdk
    {
        get => LocalPrefs.GetInt(SdkKey, 3);
        set => LocalPrefs.SetInt(SdkKey, value);
    }
}
