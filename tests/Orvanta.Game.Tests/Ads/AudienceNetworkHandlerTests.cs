/*
 * Exercises the ad adapter against the desktop ad network: loading, showing, closing and failing.
 * The first step requests an interstitial, while banners and rewarded videos are loaded by the
 * tests; Answer then steps past the latency so that the loads settle. Results are read from the
 * network's ShownCard and ShownBanner, from the adapter's own fields and from the log lines. Some
 * tests set PresentationAllowed to mimic a run in progress, during which nothing may be on screen.
 */
using Orvanta.Engine.Objects;
using Orvanta.Game.Ads;
using Orvanta.Platform.Ads;

namespace Orvanta.Game.Tests.Ads;

public class AudienceNetworkHandlerTests
{
    private const string P = AudienceNetworkHandler.Prefix;

    [Fact]
    public void A_second_adapter_destroys_its_own_object_and_the_first_stays_the_instance()
    {
        using var ads = new AdFixture();
        var first = ads.Adapter;

        ads.Game.Build(() => new SceneObject("Adapter2").AddComponent<AudienceNetworkHandler>());
        ads.Game.Step();

        Assert.Same(first, AudienceNetworkHandler.Instance);
        Assert.Null(ads.Game.Runtime.Scenes.FindObject("Adapter2"));
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void An_interstitial_shows_once_per_load_and_its_close_disposes_it_with_one_line_for_each_callback()
    {
        using var ads = new AdFixture();
        ads.Answer();
        // Kept before the show, so the test can compare it with the card on screen and later check
        // that the close disposed it.
        var ad = ads.Adapter.interstitialAd!;

        ads.Adapter.ShowInterstitial();
        // The ad was used up by the first show, so this call logs no second line.
        ads.Adapter.ShowInterstitial();
        ads.Game.Step();

        Assert.Equal(1, ads.Count(P + "Show InterstitialAd"));
        Assert.Same(ad, ads.Network.ShownCard);
        Assert.False(ads.Adapter._i_isLoaded);
        // The action button both opens the creative and closes the card, hence one Opened and a
        // clicked line followed by a close line.
        ads.Press(AdNames.InterstitialAction);
        ads.Game.Step();

        Assert.Null(ads.Network.ShownCard);
        Assert.True(ad.IsDisposed && ads.Adapter._i_didClose);
        Assert.Equal(1, ads.Opened);
        Assert.Equal(["Interstitial ad loaded.", "Interstitial ad logged impression.", "Interstitial ad clicked.", "Interstitial ad did close."],
            ads.Lines.Where(l => l.StartsWith("Interstitial", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_interstitial_whose_screen_goes_without_a_close_says_the_game_should_resume()
    {
        using var ads = new AdFixture();
        var playing = false;
        // The lambda captures the variable itself, so setting playing later changes what the
        // network allows.
        ads.Network.PresentationAllowed = () => !playing;
        ads.Answer();
        ads.Adapter.ShowInterstitial();
        ads.Game.Step();

        playing = true;
        ads.Game.Step(2);

        Assert.Null(ads.Network.ShownCard);
        Assert.Equal(["Interstitial activity destroyed without being closed first.", "Game should resume."], ads.Lines.TakeLast(2));
        Assert.DoesNotContain("Interstitial ad did close.", ads.Lines);
    }

    [Fact]
    public void Nothing_shows_while_a_run_is_in_progress_and_a_banner_waits_for_the_run_to_end()
    {
        using var ads = new AdFixture();
        var playing = true;
        ads.Network.PresentationAllowed = () => !playing;
        ads.Adapter.LoadBanner();
        ads.Answer();

        ads.Adapter.ShowInterstitial();
        ads.Game.Step();

        Assert.Null(ads.Network.ShownCard);
        Assert.Null(ads.Network.ShownBanner);
        playing = false;
        // The banner was loaded during the run and needs no new request: the first step after the
        // run ends puts it on screen.
        ads.Game.Step();
        Assert.NotNull(ads.Network.ShownBanner);
    }

    [Fact]
    public void A_hidden_banner_stays_away_until_the_next_load_and_a_top_position_changes_nothing()
    {
        using var ads = new AdFixture();
        ads.Adapter.SetBannerPosition(BannerAdPosition.Top);
        // Asking for the top leaves the position at Custom, and the banner still loads at the
        // bottom. Only the log line at the end repeats Top.
        Assert.Equal(BannerEdge.Custom, ads.Adapter.currentAdViewPosition);

        ads.Adapter.LoadBanner();
        ads.Answer();
        Assert.Equal(BannerEdge.Bottom, ads.Network.ShownBanner is BannerAdUnit b ? b.Edge : BannerEdge.Custom);
        Assert.Equal(ScreenOrientation.Landscape, ads.Adapter.currentScreenOrientation);

        ads.Adapter.HideBanner();
        // Hiding destroyed the banner, so this call has nothing to bring back and a new load is
        // needed.
        ads.Adapter.ShowBanner();
        ads.Answer();
        Assert.Null(ads.Network.ShownBanner);
        Assert.Equal("AdViewTest was destroyed!", ads.Lines[^1]);

        ads.Adapter.LoadBanner();
        ads.Answer();
        ads.Adapter.ShowBanner();
        Assert.NotNull(ads.Network.ShownBanner);
        Assert.Equal(P + "Show Banner: BOTTOMBannerPosition: Top", ads.Lines[^1]);
    }

    /// <summary>
    /// Each row fails for one cause: no fill, a network failure whose own text is reported even at
    /// full fill, and no connection.
    /// </summary>
    [Theory]
    [InlineData(0f, null, true, AdNetwork.NoFillMessage)]
    [InlineData(1f, "Server busy", true, "Server busy")]
    [InlineData(1f, null, false, AdNetwork.OfflineMessage)]
    public void A_load_that_does_not_fill_is_logged_with_its_error_and_leaves_nothing_to_show(float fill, string? failure, bool online, string error)
    {
        // The interstitial is requested on the first step, so the fault has to be set before it.
        using var ads = new AdFixture(start: false);
        ads.Network.FillRate = fill;
        ads.Network.Failure = failure;
        ads.Game.Runtime.Network.ForceOffline = !online;
        ads.Game.Step();
        ads.Answer();

        ads.Adapter.ShowInterstitial();

        Assert.Contains("Interstitial ad failed to load with error: " + error, ads.Lines);
        Assert.False(ads.Adapter._i_isLoaded);
        Assert.Null(ads.Network.ShownCard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_video_pays_only_when_watched_through_its_countdown(bool watched)
    {
        using var ads = new AdFixture();
        var (complete, failed) = (0, 0);
        ads.Adapter.RewardVideoComplete += () => complete++;
        ads.Adapter.RewardVideoFailed += () => failed++;
        ads.Adapter.LoadRewardVideo();
        ads.Answer();

        ads.Adapter.ShowRewardVideo();
        // The watched case lasts 0.1 s beyond the countdown and the other closes after 1 s. The
        // same close button ends both, so the elapsed time alone decides between complete and
        // failed.
        ads.Game.Host.StepSeconds(watched ? ads.Network.RewardSeconds + 0.1f : 1f);
        ads.Press(AdNames.RewardedClose);
        ads.Game.Step();

        Assert.Equal((watched ? 1 : 0, watched ? 0 : 1), (complete, failed));
        Assert.Contains(watched ? "Rewarded video ad validated by server" : "Rewarded video ad not validated, or no response from server", ads.Lines);
        Assert.Equal("Rewarded video ad did close.", ads.Lines[^1]);
        Assert.False(ads.Adapter._rewardVideoWatched);
    }
}
