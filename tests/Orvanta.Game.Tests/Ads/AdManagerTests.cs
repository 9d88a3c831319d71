/*
 * Covers how the ad manager binds its banner, interstitial and rewarded video slots, and what it
 * does when a slot is empty, a synced config changes it or the adapter lacks an operation. The
 * tests work through AdFixture: the first step selects the networks, Sync applies a config, and
 * log lines show what was requested. Message texts are compared exactly, so their spelling and
 * spacing are part of what is checked.
 */
using Orvanta.Game.Ads;
using Orvanta.Game.Ads.RemoteConfig;

namespace Orvanta.Game.Tests.Ads;

public class AdManagerTests
{
    /// <summary>
    /// Only the Facebook choice has an adapter here, so a slot with another choice stays null,
    /// while the choice itself is still logged by its number.
    /// </summary>
    [Theory]
    [InlineData(AdSDK.Admob, AdSDK.Admob, AdSDK.Admob, false, false, false)]
    [InlineData(AdSDK.Admob, AdSDK.Admob, AdSDK.Facebook, false, false, true)]
    [InlineData(AdSDK.Facebook, AdSDK.Vungle, AdSDK.EngineAds, true, false, false)]
    [InlineData(AdSDK.Facebook, AdSDK.Facebook, AdSDK.Facebook, true, true, true)]
    public void Selecting_the_networks_logs_each_choice_and_binds_only_the_network_with_an_adapter(
        AdSDK banner, AdSDK interstitial, AdSDK reward, bool bannerBound, bool interstitialBound, bool rewardBound)
    {
        using var ads = new AdFixture(banner, interstitial, reward, start: false);
        var initialized = 0;
        ads.Manager.OnInitialized += () => initialized++;

        ads.Game.Step();

        Assert.Equal(
            ["Select SDK", "Select SDK  BAnner: " + (int)banner, "Select SDK  Interstitial: " + (int)interstitial, "Select SDK  Video: " + (int)reward],
            ads.Lines.Where(l => l.StartsWith("Select SDK", StringComparison.Ordinal)));
        Assert.Equal(1, initialized);
        Assert.Equal((bannerBound, interstitialBound, rewardBound),
            (ads.Manager.iAdManagerBanner is not null, ads.Manager.iAdManagerInterstitial is not null, ads.Manager.iAdManagerRewardVideo is not null));
        // The slot left empty skips its start and its preload.
        Assert.Equal(interstitialBound ? 1 : 0, ads.Count(AudienceNetworkHandler.Prefix + "Load InterstitialAd"));
    }

    [Fact]
    public void With_every_slot_empty_every_ad_operation_does_nothing()
    {
        using var ads = new AdFixture(AdSDK.Admob, AdSDK.Admob, AdSDK.Admob);

        Assert.False(ads.Manager.ShowInterstitial());
        ads.Manager.LoadBanner();
        ads.Manager.ShowBanner();
        ads.Manager.HideBanner();
        ads.Manager.LoadRewardVideo(RewardMode.Coins);
        Assert.False(ads.Manager.ShowRewardVideo(RewardMode.Coins));
        ads.Answer();

        Assert.Contains("iAdManagerInterstitial is null", ads.Lines);
        Assert.Equal(0, ads.Network.PendingLoads);
        Assert.Null(ads.Network.ShownBanner);
        // The adapter's load and show lines start with Prefix, so their absence shows that no such
        // request reached it.
        Assert.DoesNotContain(ads.Lines, l => l.StartsWith(AudienceNetworkHandler.Prefix, StringComparison.Ordinal));
    }

    [Fact]
    public void The_intervals_start_at_the_managers_own_values_and_take_the_records_defaults_at_the_first_sync()
    {
        using var ads = new AdFixture();

        Assert.Equal((10, 5), (ads.Manager.interstitial_interval, ads.Manager.banner_interval));
        // An empty config is enough to replace both values: interstitials go from 10 to 5 and
        // banners from 5 to 10.
        ads.Sync("{}");

        Assert.Equal((5, 10), (ads.Manager.interstitial_interval, ads.Manager.banner_interval));
        Assert.True(ads.Manager.show_banner && ads.Manager.show_interstitial);
    }

    [Fact]
    public void An_interstitial_switch_off_then_on_requests_no_load_in_the_sync_that_turns_it_on()
    {
        using var ads = new AdFixture();
        var load = AudienceNetworkHandler.Prefix + "Load InterstitialAd";
        // The fixture's first step has already requested a load, so later counts are compared with
        // this one.
        var loadsAtStart = ads.Count(load);

        ads.Sync("""{"Ad":{"InterstitialAd":{"enabled":false}}}""");
        Assert.False(ads.Manager.show_interstitial);
        Assert.False(ads.Manager.ShowInterstitial());
        // Switching off empties the slot, so a show request ends with the same message as for a
        // network without an adapter.
        Assert.Equal("iAdManagerInterstitial is null", ads.Lines[^1]);

        ads.Sync("""{"Ad":{"InterstitialAd":{"enabled":true}}}""");

        Assert.True(ads.Manager.show_interstitial);
        Assert.Equal(loadsAtStart, ads.Count(load));
        // The slot is bound again but has nothing ready, so this failed show is what requests the
        // next load.
        Assert.False(ads.Manager.ShowInterstitial());
        Assert.Equal(["Interstital not ready!", load], ads.Lines.TakeLast(2));
    }

    [Fact]
    public void Switching_banners_off_takes_a_banner_on_screen_away_and_keeps_new_ones_from_loading()
    {
        using var ads = new AdFixture();
        ads.Manager.LoadBanner();
        ads.Answer();
        Assert.NotNull(ads.Network.ShownBanner);

        ads.Sync("""{"Ad":{"BannerAd":{"enabled":false}}}""");
        ads.Manager.LoadBanner();
        ads.Answer();

        Assert.Null(ads.Network.ShownBanner);
        // A BannerAd created directly has enabled false, although syncing an empty config leaves
        // show_banner true.
        Assert.False(new BannerAd().enabled);
        Assert.Equal(0, ads.Network.PendingLoads);
    }

    [Fact]
    public void Subscribing_to_the_rewarded_video_events_the_adapter_does_not_offer_is_logged_once_and_never_thrown()
    {
        using var ads = new AdFixture();
        static void Handler(RewardMode mode)
        {
        }

        ads.Manager.RewardVideoComplete += Handler;
        ads.Manager.RewardVideoComplete -= Handler;
        ads.Manager.RewardVideoFailed += Handler;

        // Adding and removing RewardVideoComplete and adding RewardVideoFailed leave one error
        // between them. The event name and the reason are joined without a separator.
        var line = Assert.Single(ads.Game.Lines(Engine.Diagnostics.LogLevel.Error));
        Assert.Equal("Failed to subscribe: RewardVideoCompleteThe ad network adapter does not offer RewardVideoComplete.", line);
        // With the slot bound this call throws, whereas with an empty slot it returns false.
        Assert.Throws<NotImplementedException>(() => ads.Manager.ShowRewardVideo(RewardMode.Coins));
    }
}
