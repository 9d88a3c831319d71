using Orvanta.Engine.Objects;
using Orvanta.Engine.Storage;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Events;
using Orvanta.Game.Core.Interface;
using Orvanta.Game.World.Widgets;
using Orvanta.Platform.Ads;

namespace Orvanta.Game.Ads;

/// <summary>
/// When ads appear. Never while a run is in progress (paused runs included): the ad network asks
/// before anything shows. At each game over a banner is loaded (it shows itself along the bottom,
/// clear of the game-over screen's buttons, until the next restart, and steps aside while a
/// dialog covers the results), and every
/// <see cref="AdManager.interstitial_interval"/> finished runs a loaded interstitial is shown once
/// the game-over screen is up. Lives with the ad manager.
/// </summary>
public sealed class AdBreaks : Behaviour, ZBEventListener<ZBGameEvent>
{
    /// <summary>After the game-over screen has come up, so the results are seen first.</summary>
    public float InterstitialDelay = 1.4f;

    private Routine? _break;

    /// <summary>True unless a run is being played or paused.</summary>
    public static bool AdsAllowed() =>
        GameManager.Existing is not { } game || game.Status is not (GameStatus.GameInProgress or GameStatus.Paused or GameStatus.LifeLost);

    /// <summary>Whether the run just finished is one that ends with an interstitial.</summary>
    public static bool InterstitialDue(AdManager ads, int gamesPlayed) =>
        ads.show_interstitial && ads.interstitial_interval > 0 && gamesPlayed > 0 && gamesPlayed % ads.interstitial_interval == 0;

    /// <summary>True while a dialog (the rating prompt, the name form) is up over the results: the banner then steps aside.</summary>
    public static bool BannerCovered() => GUIManager.Existing is OrvantaGUIManager { DialogCoversScreen: true };

    protected override void OnCreated()
    {
        var network = AdNetwork.Current;
        network.PresentationAllowed = AdsAllowed;
        network.BannerCovered = BannerCovered;
    }

    protected override void OnEnabled() => this.ZBEventStartListening<ZBGameEvent>();

    protected override void OnDisabled() => this.ZBEventStopListening<ZBGameEvent>();

    public void OnZBEvent(ZBGameEvent eventType)
    {
        if (eventType.EventName != "GameOver")
        {
            return;
        }
        AdManager.Existing?.LoadBanner();
        StopRoutine(_break);
        _break = StartRoutine(InterstitialBreak());
    }

    private IEnumerator<Wait> InterstitialBreak()
    {
        yield return Wait.ForSeconds(InterstitialDelay);
        _break = null;
        var ads = AdManager.Existing;
        var adapter = AudienceNetworkHandler.Instance;
        if (ads == null || adapter == null || !AdsAllowed() || !InterstitialDue(ads, LocalPrefs.GetInt(AppRating.GamesPlayedKey, 0)))
        {
            yield break;
        }
        if (adapter is { _i_isLoaded: true, interstitialAd.IsLoaded: true })
        {
            adapter.ShowInterstitial();
        }
    }
}
