using Orvanta.Engine.Storage;

namespace Orvanta.Game.Ads.RemoteConfig;

/// <summary>Two feature settings, kept in the local preferences.</summary>
public sealed class Features
{
    /// <summary>The switch arrives as "recording_enabled_v2" but is stored under the older key, as an integer.</summary>
    public const string RecordingKey = "recording_enabled";
    public const string SyncDelayKey = "sync_delay";

    public bool recording_enabled_v2
    {
        get => LocalPrefs.GetInt(RecordingKey, 0) != 0;
        set => LocalPrefs.SetInt(RecordingKey, value ? 1 : 0);
    }

    public int sync_delay
    {
        get => LocalPrefs.GetInt(SyncDelayKey, 300);
        set => LocalPrefs.SetInt(SyncDelayKey, value);
    }
}
