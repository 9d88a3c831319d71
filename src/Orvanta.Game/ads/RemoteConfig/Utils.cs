using System.Text.Json;
using Orvanta.Engine.Device;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;

namespace Orvanta.Game.Ads.RemoteConfig;

/// <summary>Two small helpers of the remote configuration.</summary>
public static class Utils
{
    public const string TitleDataFailedMessage = "Failed to load titleData: ";

    /// <summary>True when the device reports a network (never under --offline).</summary>
    public static bool IsConnectedToInternet() =>
        Runtime.Current?.Network.Reachability is NetworkReachability.ReachableViaLocalArea;

    /// <summary>
    /// Reads the title-data entry <paramref name="titleKey"/> into <paramref name="output"/>. A missing
    /// entry or one that does not read logs the failure and leaves the output as it was; nothing throws.
    /// </summary>
    public static void ExtractJsonData<T>(IReadOnlyDictionary<string, string>? titleData, string titleKey, ref T? output)
        where T : class, IJsonReadable<T>
    {
        if (titleData is null || !titleData.TryGetValue(titleKey, out var json))
        {
            EngineConsole.Error(TitleDataFailedMessage + titleKey);
            EngineConsole.Error($"The title data has no entry \"{titleKey}\".");
            return;
        }
        try
        {
            output = T.FromJson(json);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            EngineConsole.Error(TitleDataFailedMessage + titleKey);
            EngineConsole.Error(e.Message);
        }
    }
}
