namespace Orvanta.Game.Ads.RemoteConfig;

/// <summary>A record that reads itself from a JSON text, throwing <see cref="System.Text.Json.JsonException"/> when the text does not fit.</summary>
public interface IJsonReadable<TSelf>
    where TSelf : IJsonReadable<TSelf>
{
    static abstract TSelf FromJson(string json);
}
