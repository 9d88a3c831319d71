/*
 * Checks how the "Config" title data of a login becomes the game's configuration. Config.FromJson
 * reads a document, and DynamicData.TryReplaceConfig swaps the shared DynamicData.Config only when
 * that reading succeeds. Ad and Features values go through to the device preferences, so they
 * outlive the document that brought them, while the notification section exists only in the parsed
 * object. The fixture supplies the preferences, the network switch and the captured log; xUnit
 * builds the class anew for each case, and Dispose ends that case's fixture.
 */
using Orvanta.Engine.Diagnostics;
using Orvanta.Game.Ads.RemoteConfig;
using Orvanta.Game.Online;
using Login = Orvanta.Backend.Contracts.Login.GetPlayerCombinedInfoResultPayload;

namespace Orvanta.Game.Tests.Online;

public sealed class ConfigTests : IDisposable
{
    private readonly OnlineFixture _online = new();

    private static Login Payload(string json) => new() { TitleData = new() { ["Config"] = json } };

    /// <summary>
    /// The fallback of -99 keeps a key that was never stored apart from a stored 0 or 1.
    /// </summary>
    private int StoredInt(string key) => _online.Game.Runtime.Preferences.GetInt(key, -99);

    [Fact]
    public void A_device_that_never_stored_a_value_reads_the_defaults_and_every_section_exists()
    {
        var config = Config.FromJson("{}");

        // The document is empty and nothing is stored, so each value here is a default.
        // Notifications has no stored values behind it and stays null.
        Assert.True(config.Ad.BannerAd.enabled);
        Assert.Equal(10, config.Ad.BannerAd.interval);
        Assert.Equal(2, config.Ad.BannerAd.sdk);
        Assert.True(config.Ad.InterstitialAd.enabled);
        Assert.Equal(5, config.Ad.InterstitialAd.interval);
        Assert.Equal(250, config.Ad.RewardVideo.grant_amount);
        Assert.Equal("Watch a video and get 250 coins!", config.Ad.RewardVideo.message);
        Assert.Equal(3, config.Ad.RewardVideo.sdk);
        Assert.False(config.Features.recording_enabled_v2);
        Assert.Equal(300, config.Features.sync_delay);
        Assert.Null(config.Notifications);
    }

    [Fact]
    public void Values_write_through_and_absent_keys_keep_what_an_earlier_document_stored()
    {
        // The 7 differs from the default of 5, so reading 7 afterwards shows that a document
        // naming only "enabled" leaves the interval's stored value alone.
        _online.Game.Runtime.Preferences.SetInt("InterstitialAd_Interval", 7);

        Assert.True(DynamicData.TryReplaceConfig(Payload("""{"Ad":{"InterstitialAd":{"enabled":false}},"Features":{"recording_enabled_v2":true}}""")));

        Assert.False(_online.Game.Runtime.Preferences.GetBool("InterstitialAd_Enabled", true));
        Assert.Equal(7, StoredInt("InterstitialAd_Interval"));
        // The preference key lacks the "_v2" of the JSON name, and the true is stored as the
        // integer 1.
        Assert.Equal(1, StoredInt("recording_enabled"));

        // The next login's document has no "Ad": the switch still reads off.
        Assert.True(DynamicData.TryReplaceConfig(Payload("""{"Features":{"sync_delay":60}}""")));
        Assert.False(DynamicData.Config!.Ad.InterstitialAd.enabled);
        Assert.True(DynamicData.Config.Features.recording_enabled_v2);
        Assert.Equal(60, DynamicData.Config.Features.sync_delay);
    }

    [Theory]
    [InlineData("""{"Ad":{"BannerAd":{"Enabled":false}}}""")]
    [InlineData("""{"ad":{"BannerAd":{"enabled":false}}}""")]
    [InlineData("""{"Ad":{"Bannerad":{"enabled":false}}}""")]
    public void Keys_match_only_with_their_exact_case(string json)
    {
        // Each document misspells the case of one name on the path. Its false is therefore
        // ignored: the default true remains and no key is written.
        Assert.True(Config.FromJson(json).Ad.BannerAd.enabled);
        Assert.False(_online.Game.Runtime.Preferences.HasKey("BannerAd_Enabled"));
    }

    [Fact]
    public void The_notification_section_lives_in_memory_with_absent_lists_left_absent()
    {
        var config = Config.FromJson("""{"Notifications":{"active":true,"refresh_interval":12}}""");
        Assert.True(config.Notifications!.active);
        Assert.Equal(12, config.Notifications.refresh_interval);
        Assert.Null(config.Notifications.messages);

        var withLists = Config.FromJson("""{"Notifications":{"messages":{"common":["a","b"],"ios":[]}}}""");
        Assert.Equal(["a", "b"], withLists.Notifications!.messages!.common);
        Assert.Null(withLists.Notifications.messages.android);
        Assert.Empty(withLists.Notifications.messages.ios!);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("\"Config\"")]
    [InlineData("""{"Ad":null}""")]
    [InlineData("""{"Ad":{"BannerAd":{"interval":2.5}}}""")]
    [InlineData("""{"Ad":{"BannerAd":{"interval":"10"}}}""")]
    [InlineData("""{"Ad":{"BannerAd":{"interval":3000000000}}}""")]
    [InlineData("""{"Notifications":{"messages":{"common":["a",1]}}}""")]
    public void A_document_of_the_wrong_shape_replaces_nothing(string json)
    {
        // An accepted empty document first puts an instance in place, so the reference comparison
        // below can tell a kept configuration from an equal new one. Among the rejected values,
        // 3000000000 is a whole number but exceeds the int maximum of 2147483647.
        Assert.True(DynamicData.TryReplaceConfig(Payload("{}")));
        var before = DynamicData.Config;

        Assert.False(DynamicData.TryReplaceConfig(Payload(json)));

        Assert.Same(before, DynamicData.Config);
        Assert.Contains("Failed to load titleData: Config", _online.LinesAt(LogLevel.Error));
    }

    [Fact]
    public void Values_set_before_a_bad_value_stay_stored()
    {
        // Preferences are written while the document is read, with no rollback: the interval of 20
        // is stored before the text "x" fails as sdk, although the configuration object is not
        // replaced.
        Assert.False(DynamicData.TryReplaceConfig(Payload("""{"Ad":{"BannerAd":{"interval":20,"sdk":"x"}}}""")));

        Assert.Null(DynamicData.Config);
        Assert.Equal(20, StoredInt("BannerAd_Interval"));
        Assert.False(_online.Game.Runtime.Preferences.HasKey("BannerAd_SDK"));
    }

    [Fact]
    public void A_login_without_config_changes_nothing()
    {
        Assert.False(DynamicData.TryReplaceConfig(new Login()));
        Assert.False(DynamicData.TryReplaceConfig(null));
        Assert.Null(DynamicData.Config);
    }

    [Fact]
    public void The_reward_video_is_off_while_offline_whatever_is_stored()
    {
        // The setter stores the switch, but the getter also needs a network. Going offline changes
        // the answer to false and leaves the stored true untouched.
        var video = new RewardVideo { enabled = true };
        Assert.True(video.enabled);

        _online.Network = false;

        Assert.False(video.enabled);
        Assert.True(_online.Game.Runtime.Preferences.GetBool("RewardVideo_Enabled", false));
    }

    [Fact]
    public void Extracting_a_missing_entry_logs_it_and_leaves_the_output()
    {
        // The output is passed by reference: a missing entry must leave the caller's instance in
        // it, and a readable entry must put a new one there.
        var kept = new Config();
        var output = kept;

        Utils.ExtractJsonData(new Dictionary<string, string>(), "Config", ref output);
        Assert.Same(kept, output);
        Assert.Contains("Failed to load titleData: Config", _online.LinesAt(LogLevel.Error));

        Utils.ExtractJsonData(new Dictionary<string, string> { ["Config"] = """{"Features":{"sync_delay":9}}""" }, "Config", ref output);
        Assert.NotSame(kept, output);
        Assert.Equal(9, output!.Features.sync_delay);
    }

    public void Dispose() => _online.Dispose();
}
