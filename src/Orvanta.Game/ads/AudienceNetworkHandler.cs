/*
 * Turns ad requests into units created by the current AdNetwork: each load builds a fresh unit,
 * attaches its callbacks and starts it, and the callbacks then set the flags and raise the events.
 * AdManager binds this adapter to its slots and drives it through IAdManager, beginning with Init.
 * A banner shows itself from its Loaded callback, while an interstitial or a rewarded video waits
 * for a separate show call that is gated by a loaded flag. Rewarded videos use the parameterless
 * load and show methods, since the RewardMode versions throw.
 */
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Platform.Ads;

namespace Orvanta.Game.Ads;

/// <summary>
/// The adapter between the ad manager and the ad network: at most one banner, one interstitial
/// and one rewarded video at a time, whether an interstitial or a rewarded video is loaded,
/// and a log line for every callback of the network. Its one instance lives across scenes; a
/// later copy destroys itself. Rewarded videos are offered through its own operations, for
/// on-screen controls; the kinds of operation the network does not offer fail when called.
/// </summary>
public class AudienceNetworkHandler : Behaviour, IAdManager
{
    public const string Prefix = ">>>>>>>>>>>>>>> : ";

    /// <summary>
    /// The handler is kept together with the runtime that was current when it was set, so one left
    /// over from an earlier runtime is not handed out in a later one.
    /// </summary>
    private static (Runtime? Runtime, AudienceNetworkHandler? Handler) s_instance;

    public string _banner_Id_Android = string.Empty;
    public string _interstitial_Id_Android = string.Empty;
    public string _rewardVideo_Id_Android = string.Empty;
    public string _banner_Id_iOS = string.Empty;
    public string _interstitial_Id_iOS = string.Empty;
    public string _rewardVideo_Id_iOS = string.Empty;
    public RewardedAdUnit? rewardedVideoAd;
    /// <summary>
    /// Set by the Loaded callback and cleared by ShowRewardVideo, so one load allows one show.
    /// </summary>
    public bool _rv_isLoaded;
    public bool _i_isLoaded;
    /// <summary>
    /// Lets ScreenGone tell whether Closed has already reported the end of the video; the next
    /// Loaded resets it.
    /// </summary>
    public bool _rv_didClose;
    public bool _i_didClose;
    /// <summary>
    /// A stored setting that ShowBanner writes to its log line; the calls that show a banner pass
    /// BannerEdge.Bottom themselves.
    /// </summary>
    public BannerAdPosition adPosition = BannerAdPosition.Top;
    public BannerAdUnit? adView;
    public BannerEdge currentAdViewPosition = BannerEdge.Custom;
    /// <summary>
    /// A snapshot taken when a banner finishes loading; later rotations do not update it.
    /// </summary>
    public ScreenOrientation currentScreenOrientation;
    public InterstitialAdUnit? interstitialAd;
    /// <summary>
    /// True from the impression until the video closes or its screen goes. It says nothing about
    /// the reward, which LoadRewardVideo tracks in its own local.
    /// </summary>
    public bool _rewardVideoWatched;

    /// <summary>The one live adapter of the running world.</summary>
    public static AudienceNetworkHandler? Instance
    {
        // Null when the runtime has changed or the handler is destroyed, so callers must check; a
        // new copy can then claim the slot.
        get => ReferenceEquals(s_instance.Runtime, Runtime.Current) && EngineObject.IsAlive(s_instance.Handler) ? s_instance.Handler : null;
        private set => s_instance = (Runtime.Current, value);
    }

    public BannerAdPosition _AdPosition
    {
        get => adPosition;
        set => adPosition = value;
    }

    /// <summary>A rewarded video was watched to its validated end and closed.</summary>
    public event Action? RewardVideoComplete;

    /// <summary>A rewarded video failed to load, or ended without its reward.</summary>
    public event Action? RewardVideoFailed;

    /// <summary>
    /// Raised at the impression the network reports, not at the call to ShowInterstitial.
    /// </summary>
    public event Action? InterstitalStart;

    /// <summary>
    /// Raised from Closed, or from ScreenGone when no close came first, so a listener waiting to
    /// resume hears of either ending.
    /// </summary>
    public event Action? InterstitalEnd;

    /// <summary>
    /// Raised when a load fails; a show call that finds nothing loaded returns without it.
    /// </summary>
    public event Action? InterstitalFailed;

    /// <summary>
    /// Reached through the interface alone, apart from the public event of the same name. AdManager
    /// catches the exception when it subscribes, and logs it for adding to RewardVideoComplete.
    /// </summary>
    event Action<RewardMode>? IAdManager.RewardVideoComplete
    {
        add => throw Unsupported("RewardVideoComplete");
        remove => throw Unsupported("RewardVideoComplete");
    }

    event Action<RewardMode>? IAdManager.RewardVideoFailed
    {
        add => throw Unsupported("RewardVideoFailed");
        remove => throw Unsupported("RewardVideoFailed");
    }

    /// <summary>
    /// Looked up on each use rather than cached, so a call goes to whichever network is current at
    /// that moment.
    /// </summary>
    private static AdNetwork Network => AdNetwork.Current;

    protected override void OnCreated()
    {
        var current = Instance;
        if (current is null)
        {
            Instance = this;
            SceneObject.KeepAcrossSceneLoads();
        }
        else if (!ReferenceEquals(current, this))
        {
            // Removes the whole scene object, so other components on the duplicate go with it.
            Destroy(SceneObject);
        }
    }

    BannerAdPosition IAdManager.GetAdPosition() => throw Unsupported(nameof(IAdManager.GetAdPosition));

    void IAdManager.SetAdPosition(BannerAdPosition value) => throw Unsupported(nameof(IAdManager.SetAdPosition));

    void IAdManager.LoadRewardVideo(RewardMode rewardMode) => throw Unsupported(nameof(IAdManager.LoadRewardVideo));

    bool IAdManager.ShowRewardVideo(RewardMode rewardMode) => throw Unsupported(nameof(IAdManager.ShowRewardVideo));

    /// <summary>
    /// AdManager calls this once for each of the banner and interstitial slots bound here, so one
    /// network selection can run it twice.
    /// </summary>
    public void Init()
    {
        Network.Initialize();
        EngineConsole.Info(Prefix + "Initialize");
    }

    public void SetBannerPosition(BannerAdPosition position)
    {
        // Top leaves the recorded edge as it was. This records the edge without moving a banner
        // already on screen.
        if (position == BannerAdPosition.Bottom)
        {
            currentAdViewPosition = BannerEdge.Bottom;
        }
    }

    /// <summary>A fresh banner, which shows itself along the bottom once it loads.</summary>
    public void LoadBanner()
    {
        // The old banner goes before the new one is created, which keeps it to one at a time.
        adView?.Dispose();
        var view = Network.CreateBanner(_banner_Id_Android, BannerAdUnit.StandardHeight);
        adView = view;
        view.Register(SceneObject);
        currentAdViewPosition = BannerEdge.Bottom;
        // Captures this view instead of reading adView, so the callback acts on the banner it
        // belongs to. Callbacks are attached before Load so that no result is missed.
        view.Loaded = () =>
        {
            EngineConsole.Info("Banner ad loaded.");
            currentScreenOrientation = Network.Orientation;
            view.Show(BannerEdge.Bottom);
        };
        view.LoadFailed = static error => EngineConsole.Info("Banner ad failed to load with error: " + error);
        view.Impression = static () => EngineConsole.Info("Banner ad logged impression.");
        view.Clicked = static () => EngineConsole.Info("Banner ad clicked.");
        view.Load();
        EngineConsole.Info(Prefix + "Load Banner");
    }

    public void ShowBanner()
    {
        // Nothing to show before the first LoadBanner or after HideBanner.
        if (adView is null)
        {
            return;
        }
        adView.Show(BannerEdge.Bottom);
        currentAdViewPosition = BannerEdge.Bottom;
        EngineConsole.Info(Prefix + "Show Banner: " + EdgeName(currentAdViewPosition) + "BannerPosition: " + adPosition);
    }

    /// <summary>
    /// Hiding disposes the banner, so bringing it back takes LoadBanner, not ShowBanner.
    /// </summary>
    public void HideBanner() => DisposeBanner();

    public void DestroyBanner() => DisposeBanner();

    /// <summary>A fresh interstitial; one loaded earlier and never shown is let go.</summary>
    public void LoadInterstitial()
    {
        // One that is on screen is left alone; its own Closed or ScreenGone callback disposes it
        // through the captured ad, even after the field points to the new one.
        if (interstitialAd is { IsShowing: false } replaced)
        {
            replaced.Dispose();
        }
        var ad = Network.CreateInterstitial(_interstitial_Id_Android);
        interstitialAd = ad;
        ad.Register(SceneObject);
        ad.Loaded = () =>
        {
            EngineConsole.Info("Interstitial ad loaded.");
            _i_isLoaded = true;
            _i_didClose = false;
        };
        ad.LoadFailed = error =>
        {
            EngineConsole.Info("Interstitial ad failed to load with error: " + error);
            InterstitalFailed?.Invoke();
        };
        ad.Impression = () =>
        {
            EngineConsole.Info("Interstitial ad logged impression.");
            InterstitalStart?.Invoke();
        };
        ad.Clicked = static () => EngineConsole.Info("Interstitial ad clicked.");
        ad.Closed = () =>
        {
            EngineConsole.Info("Interstitial ad did close.");
            // Set before the event is raised, so a ScreenGone that follows returns early and
            // InterstitalEnd is not raised twice.
            _i_didClose = true;
            ad.Dispose();
            InterstitalEnd?.Invoke();
        };
        ad.ScreenGone = () =>
        {
            if (_i_didClose)
            {
                return;
            }
            EngineConsole.Info("Interstitial activity destroyed without being closed first.");
            EngineConsole.Info("Game should resume.");
            ad.Dispose();
            InterstitalEnd?.Invoke();
        };
        ad.Load();
        EngineConsole.Info(Prefix + "Load InterstitialAd");
    }

    /// <summary>Shows the loaded interstitial once; without one it does nothing.</summary>
    public void ShowInterstitial()
    {
        if (!_i_isLoaded)
        {
            return;
        }
        interstitialAd?.Show();
        // Spends the load: a second call without a new Loaded callback returns at the check above.
        _i_isLoaded = false;
        EngineConsole.Info(Prefix + "Show InterstitialAd");
    }

    /// <summary>
    /// Does nothing, as does ShowVideo; both exist to satisfy IAdManager.
    /// </summary>
    public void LoadVideo()
    {
    }

    public void ShowVideo()
    {
    }

    /// <summary>A fresh rewarded video; closed after its reward was validated it raises <see cref="RewardVideoComplete"/>.</summary>
    public void LoadRewardVideo()
    {
        if (rewardedVideoAd is { IsShowing: false } replaced)
        {
            replaced.Dispose();
        }
        var ad = Network.CreateRewarded(_rewardVideo_Id_Android);
        rewardedVideoAd = ad;
        ad.Register(SceneObject);
        // Local to this load and shared by its callbacks, so a reward granted for one video cannot
        // count for the next.
        var validated = false;
        ad.Loaded = () =>
        {
            EngineConsole.Info("RewardedVideo ad loaded.");
            _rv_isLoaded = true;
            _rv_didClose = false;
        };
        ad.LoadFailed = error =>
        {
            EngineConsole.Info("RewardedVideo ad failed to load with error: " + error);
            RewardVideoFailed?.Invoke();
        };
        ad.Impression = () =>
        {
            EngineConsole.Info("RewardedVideo ad logged impression.");
            _rewardVideoWatched = true;
        };
        ad.Clicked = static () => EngineConsole.Info("RewardedVideo ad clicked.");
        ad.RewardGranted = () =>
        {
            EngineConsole.Info("Rewarded video ad validated by server");
            validated = true;
        };
        ad.RewardRefused = static () => EngineConsole.Info("Rewarded video ad not validated, or no response from server");
        ad.Closed = () =>
        {
            EngineConsole.Info("Rewarded video ad did close.");
            _rewardVideoWatched = false;
            _rv_didClose = true;
            ad.Dispose();
            // The outcome is settled at close: RewardGranted then Closed raises
            // RewardVideoComplete, while Closed with no grant before it raises RewardVideoFailed.
            if (validated)
            {
                RewardVideoComplete?.Invoke();
            }
            else
            {
                RewardVideoFailed?.Invoke();
            }
        };
        // A screen lost without a close counts as failure, whatever validated holds.
        ad.ScreenGone = () =>
        {
            if (_rv_didClose)
            {
                return;
            }
            EngineConsole.Info("Rewarded video activity destroyed without being closed first.");
            EngineConsole.Info("Game should resume. User should not get a reward.");
            _rewardVideoWatched = false;
            ad.Dispose();
            RewardVideoFailed?.Invoke();
        };
        ad.Load();
        EngineConsole.Info(Prefix + "Load RewardedVideoAd");
    }

    public void ShowRewardVideo()
    {
        if (!_rv_isLoaded)
        {
            return;
        }
        rewardedVideoAd?.Show();
        _rv_isLoaded = false;
        EngineConsole.Info(Prefix + "Show RewardedVideoAd");
    }

    /// <summary>The network's own spelling of a banner position.</summary>
    public static string EdgeName(BannerEdge edge) => edge switch
    {
        BannerEdge.Top => "TOP",
        BannerEdge.Bottom => "BOTTOM",
        _ => "CUSTOM",
    };

    /// <summary>
    /// Clearing the field makes a repeated hide or destroy a no-op and lets ShowBanner see that no
    /// banner is left.
    /// </summary>
    private void DisposeBanner()
    {
        if (adView is null)
        {
            return;
        }
        adView.Dispose();
        adView = null;
        EngineConsole.Info("AdViewTest was destroyed!");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the one-line members can use it in a throw
    /// expression.
    /// </summary>
    private static NotImplementedException Unsupported(string operation) =>
        new("The ad network adapter does not offer " + operation + ".");
}
