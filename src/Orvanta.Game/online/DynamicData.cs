using System.Text.Json;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Storage;
using Orvanta.Game.Ads.RemoteConfig;

namespace Orvanta.Game.Online;

/// <summary>Holds the remote configuration the last login delivered in this run of the game.</summary>
public static class DynamicData
{
    public const string ConfigKey = "Config";
    public const string SessionCountKey = "total_sessions";

    private static Config? s_config;
    private static Runtime? s_world;

    /// <summary>Absent until a login delivers one; replaced whole, never edited in place.</summary>
    public static Config? Config
    {
        get => ReferenceEquals(s_world, Runtime.Current) ? s_config : null;
        set
        {
            s_world = Runtime.Current;
            s_config = value;
        }
    }

    public static int SessionCount
    {
        get => LocalPrefs.GetInt(SessionCountKey, 0);
        set => LocalPrefs.SetInt(SessionCountKey, value);
    }

    /// <summary>
    /// The loading step of a login: when the payload's title data holds "Config", a new record read
    /// from it replaces the shared one and true is returned. A document that does not read replaces
    /// nothing (the values it set before the fault stay stored) and is logged.
    /// </summary>
    public static bool TryReplaceConfig(GetPlayerCombinedInfoResultPayload? payload)
    {
        if (payload?.TitleData is not { } titleData || !titleData.TryGetValue(ConfigKey, out var json))
        {
            return false;
        }
        try
        {
            Config = Config.FromJson(json);
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            EngineConsole.Error(Utils.TitleDataFailedMessage + ConfigKey);
            EngineConsole.Error(e.Message);
            return false;
        }
    }
}
