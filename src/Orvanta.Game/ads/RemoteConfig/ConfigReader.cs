/*
 * Walks the parsed JSON from the root down: Read hands each section to a method that builds one
 * record, and those methods pass single values to the typed helpers at the end. Each helper checks
 * the JSON kind before converting and throws a JsonException that carries the dotted path given by
 * its caller. Nothing is collected and checked up front, so setters have already run for the
 * values that come before a bad one.
 */
using System.Text.Json;

namespace Orvanta.Game.Ads.RemoteConfig;

/// <summary>
/// Reads the "Config" document into a fresh <see cref="Config"/> through the records' setters, in
/// document order. Unknown keys are skipped; a known key with a value of the wrong type throws,
/// naming the key's path.
/// </summary>
internal static class ConfigReader
{
    public static Config Read(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        // Malformed text throws here, before any value from the document has been set. Disposing
        // the document on return is harmless to the result, because the records hold plain values
        // and strings, not JsonElements.
        using var document = JsonDocument.Parse(json);
        var config = new Config();
        // A root such as [] or null is refused. A key that appears twice is read twice, and the
        // later value is the one the record keeps.
        foreach (var property in Object(document.RootElement, "Config").EnumerateObject())
        {
            switch (property.Name)
            {
                case "Ad":
                    // The section is attached once it has been read whole, but the setters inside
                    // it have run by then, so an error further on does not undo them.
                    config.Ad = ReadAd(property.Value);
                    break;
                case "Features":
                    config.Features = ReadFeatures(property.Value);
                    break;
                case "Notifications":
                    // Without this key the property stays null. An explicit JSON null does not
                    // mean absent: it throws, since it is not an object.
                    config.Notifications = ReadNotifications(property.Value);
                    break;
            }
        }
        return config;
    }

    /// <summary>
    /// Starts from a record with all three sections present, so {} is valid and a section left out
    /// keeps its fresh default.
    /// </summary>
    private static Ad ReadAd(JsonElement value)
    {
        var ad = new Ad();
        foreach (var property in Object(value, "Ad").EnumerateObject())
        {
            switch (property.Name)
            {
                case "BannerAd":
                    ad.BannerAd = ReadBanner(property.Value);
                    break;
                case "InterstitialAd":
                    ad.InterstitialAd = ReadInterstitial(property.Value);
                    break;
                case "RewardVideo":
                    ad.RewardVideo = ReadRewardVideo(property.Value);
                    break;
            }
        }
        return ad;
    }

    /// <summary>
    /// The paths are spelled out in full because the helpers see the bare value and cannot tell
    /// where it came from.
    /// </summary>
    private static BannerAd ReadBanner(JsonElement value)
    {
        var banner = new BannerAd();
        foreach (var property in Object(value, "Ad.BannerAd").EnumerateObject())
        {
            switch (property.Name)
            {
                case "enabled":
                    banner.enabled = Bool(property.Value, "Ad.BannerAd.enabled");
                    break;
                case "interval":
                    banner.interval = Int(property.Value, "Ad.BannerAd.interval");
                    break;
                case "sdk":
                    banner.sdk = Int(property.Value, "Ad.BannerAd.sdk");
                    break;
            }
        }
        return banner;
    }

    private static InterstitialAd ReadInterstitial(JsonElement value)
    {
        var interstitial = new InterstitialAd();
        foreach (var property in Object(value, "Ad.InterstitialAd").EnumerateObject())
        {
            switch (property.Name)
            {
                case "enabled":
                    interstitial.enabled = Bool(property.Value, "Ad.InterstitialAd.enabled");
                    break;
                case "interval":
                    // No range check here: zero and negative numbers are accepted. AdManager
                    // copies the value, and AdBreaks treats 0 or less as never due; with 3, an
                    // interstitial falls due after games 3, 6 and 9.
                    interstitial.interval = Int(property.Value, "Ad.InterstitialAd.interval");
                    break;
                case "sdk":
                    interstitial.sdk = Int(property.Value, "Ad.InterstitialAd.sdk");
                    break;
            }
        }
        return interstitial;
    }

    private static RewardVideo ReadRewardVideo(JsonElement value)
    {
        var video = new RewardVideo();
        foreach (var property in Object(value, "Ad.RewardVideo").EnumerateObject())
        {
            switch (property.Name)
            {
                case "enabled":
                    video.enabled = Bool(property.Value, "Ad.RewardVideo.enabled");
                    break;
                case "grant_amount":
                    video.grant_amount = Int(property.Value, "Ad.RewardVideo.grant_amount");
                    break;
                case "message":
                    // An empty text is accepted, but null or a number throws.
                    video.message = Text(property.Value, "Ad.RewardVideo.message");
                    break;
                case "sdk":
                    video.sdk = Int(property.Value, "Ad.RewardVideo.sdk");
                    break;
            }
        }
        return video;
    }

    /// <summary>
    /// Both keys are optional and independent; the one left out is not touched here.
    /// </summary>
    private static Features ReadFeatures(JsonElement value)
    {
        var features = new Features();
        foreach (var property in Object(value, "Features").EnumerateObject())
        {
            switch (property.Name)
            {
                case "recording_enabled_v2":
                    features.recording_enabled_v2 = Bool(property.Value, "Features.recording_enabled_v2");
                    break;
                case "sync_delay":
                    features.sync_delay = Int(property.Value, "Features.sync_delay");
                    break;
            }
        }
        return features;
    }

    private static Notifications ReadNotifications(JsonElement value)
    {
        var notifications = new Notifications();
        foreach (var property in Object(value, "Notifications").EnumerateObject())
        {
            switch (property.Name)
            {
                case "active":
                    notifications.active = Bool(property.Value, "Notifications.active");
                    break;
                case "messages":
                    // Reading fails as a whole if any of the lists inside is bad, and messages is
                    // then not assigned.
                    notifications.messages = ReadMessages(property.Value);
                    break;
                case "refresh_interval":
                    notifications.refresh_interval = Int(property.Value, "Notifications.refresh_interval");
                    break;
            }
        }
        return notifications;
    }

    /// <summary>
    /// Each list found replaces the record's list outright; nothing is merged between common,
    /// android and ios.
    /// </summary>
    private static Messages ReadMessages(JsonElement value)
    {
        var messages = new Messages();
        foreach (var property in Object(value, "Notifications.messages").EnumerateObject())
        {
            switch (property.Name)
            {
                case "common":
                    messages.common = Texts(property.Value, "Notifications.messages.common");
                    break;
                case "android":
                    messages.android = Texts(property.Value, "Notifications.messages.android");
                    break;
                case "ios":
                    messages.ios = Texts(property.Value, "Notifications.messages.ios");
                    break;
            }
        }
        return messages;
    }

    /// <summary>
    /// Must run before EnumerateObject, which would otherwise throw an InvalidOperationException
    /// with no path for a value that is not an object.
    /// </summary>
    private static JsonElement Object(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.Object ? value : throw WrongType(path, "an object");

    /// <summary>
    /// Strict on kind: the text "true" and the number 1 are both refused.
    /// </summary>
    private static bool Bool(JsonElement value, string path) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw WrongType(path, "true or false"),
    };

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. It returns
    /// false for 2147483648, 1.5 and even 5.0, so those end in the error too.
    /// </summary>
    private static int Int(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number
            : throw WrongType(path, "a whole number from -2147483648 to 2147483647");

    /// <summary>
    /// GetString gives null just for a JSON null, which the kind check has already ruled out, so
    /// the result is non-null.
    /// </summary>
    private static string Text(JsonElement value, string path) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw WrongType(path, "a text");

    /// <summary>
    /// An empty array gives an empty list. One item that is not a text rejects the whole list.
    /// </summary>
    private static List<string> Texts(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw WrongType(path, "a list of texts");
        }
        var list = new List<string>(value.GetArrayLength());
        foreach (var item in value.EnumerateArray())
        {
            // Items share the list's path, so the error names the list and not the position of the
            // bad item.
            list.Add(Text(item, path));
        }
        return list;
    }

    /// <summary>
    /// Builds the message, for example: "Features.sync_delay" must be a whole number from
    /// -2147483648 to 2147483647. It returns the exception so that callers can throw it inside an
    /// expression.
    /// </summary>
    private static JsonException WrongType(string path, string expected) => new($"\"{path}\" must be {expected}.");
}
