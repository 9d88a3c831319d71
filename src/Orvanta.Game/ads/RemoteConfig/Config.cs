namespace Orvanta.Game.Ads.RemoteConfig;

/// <summary>
/// The remote configuration delivered with each login as the title data "Config". The ad and
/// feature values write through to the local preferences as they are set; the notification
/// section lives in memory and is absent when the document has none.
/// </summary>
public sealed class Config : IJsonReadable<Config>
{
    public Ad Ad { get; set; } = new();

    public Features Features { get; set; } = new();

    public Notifications? Notifications { get; set; }

    /// <summary>
    /// Reads a document: known keys only, matched case-sensitively; absent keys leave their values
    /// alone. A value of the wrong type stops the reading with a <see cref="System.Text.Json.JsonException"/>;
    /// the values set before it stay stored.
    /// </summary>
    public static Config FromJson(string json) => ConfigReader.Read(json);
}
