using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Timing;
using Orvanta.Game.Core;
using Orvanta.Game.Online;

namespace Orvanta.Game.Ads;

/// <summary>
/// The one place the game asks for ads: binds each kind of ad to an adapter, follows the remote
/// switches after every account sync and offers load, show and hide. Lives across scenes.
/// </summary>
public class AdManager : Singleton<AdManager>
{
    public bool show_interstitial = true;
    public bool show_banner = true;

    /// <summary>Until the first sync; the record's own default is 5.</summary>
    public int interstitial_interval = 10;

    /// <summary>Until the first sync; the record's own default is 10.</summary>
    public int banner_interval = 5;

    public AdSDK adSDK_Banner;
    public AdSDK adSDK_Interstitial;
    public AdSDK adSDK_Reward;
    public IAdManager? iAdManagerInterstitial;
    public IAdManager? iAdManagerBanner;
    public IAdManager? iAdManagerRewardVideo;

    private AccountSyncFollower? _sync;

    /// <summary>Raised at the end of each network selection.</summary>
    public event Action? OnInitialized;

    public event Action<RewardMode>? RewardVideoComplete
    {
        add
        {
            try
            {
                Slot(iAdManagerRewardVideo).RewardVideoComplete += value;
            }
            catch (Exception e)
            {
                EngineConsole.Error("Failed to subscribe: RewardVideoComplete" + e.Message);
            }
        }
        remove => Quietly(iAdManagerRewardVideo, slot => slot.RewardVideoComplete -= value);
    }

    public event Action<RewardMode>? RewardVideoFailed
    {
        add => Quietly(iAdManagerRewardVideo, slot => slot.RewardVideoFailed += value);
        remove => Quietly(iAdManagerRewardVideo, slot => slot.RewardVideoFailed -= value);
    }

    public event Action? InterstitialStart
    {
        add => Quietly(iAdManagerInterstitial, slot => slot.InterstitalStart += value);
        remove => Quietly(iAdManagerInterstitial, slot => slot.InterstitalStart -= value);
    }

    public event Action? InterstitialEnd
    {
        add => Quietly(iAdManagerInterstitial, slot => slot.InterstitalEnd += value);
        remove => Quietly(iAdManagerInterstitial, slot => slot.InterstitalEnd -= value);
    }

    public event Action? InterstitialFailed
    {
        add => Quietly(iAdManagerInterstitial, slot => slot.InterstitalFailed += value);
        remove => Quietly(iAdManagerInterstitial, slot => slot.InterstitalFailed -= value);
    }

    protected override void OnCreated()
    {
        SceneObject.KeepAcrossSceneLoads();
        _ = Instance;
    }

    protected override void OnFirstFrame()
    {
        SelectAdSDK();
        _sync = new AccountSyncFollower(OnAccountSynced);
        _sync.Follow();
    }

    /// <summary>Each game scene has a login window of its own; the sync handler moves along.</summary>
    protected override void OnFrame() => _sync?.Follow();

    protected override void OnDestroyed()
    {
        _sync?.Stop();
        base.OnDestroyed();
    }

    /// <summary>Binds the slots from the network choices, starts the adapters and preloads an interstitial.</summary>
    public void SelectAdSDK()
    {
        EngineConsole.Info("Select SDK");
        if (adSDK_Banner == AdSDK.Facebook)
        {
            iAdManagerBanner = AudienceNetworkHandler.Instance;
        }
        EngineConsole.Info("Select SDK  BAnner: " + (int)adSDK_Banner);
        iAdManagerBanner?.Init();

        if (adSDK_Interstitial == AdSDK.Facebook)
        {
            iAdManagerInterstitial = AudienceNetworkHandler.Instance;
        }
        EngineConsole.Info("Select SDK  Interstitial: " + (int)adSDK_Interstitial);
        iAdManagerInterstitial?.Init();
        iAdManagerInterstitial?.LoadInterstitial();

        if (adSDK_Reward == AdSDK.Facebook)
        {
            iAdManagerRewardVideo = AudienceNetworkHandler.Instance;
        }
        EngineConsole.Info("Select SDK  Video: " + (int)adSDK_Reward);
        OnInitialized?.Invoke();
    }

    public void OnAccountSynced()
    {
        EngineConsole.Info("OnAccountSynced");
        StartRoutine(UpdatePrefs());
    }

    /// <summary>
    /// Applies the remote switches. A banner on screen goes at once when banners are switched off;
    /// the interstitial load sees the switch as it was before this sync.
    /// </summary>
    public IEnumerator<Wait> UpdatePrefs()
    {
        var config = DynamicData.Config;
        if (config is null)
        {
            yield break;
        }
        show_banner = config.Ad.BannerAd.enabled;
        if (config.Ad.InterstitialAd.enabled)
        {
            LoadInterstitial();
            show_interstitial = true;
        }
        else
        {
            show_interstitial = false;
        }
        interstitial_interval = config.Ad.InterstitialAd.interval;
        banner_interval = config.Ad.BannerAd.interval;
        if (!show_banner)
        {
            HideBanner();
        }
        yield return Wait.NextFrame;
    }

    /// <summary>Asks for a fresh interstitial when one is due; never displays one itself, so it always answers false.</summary>
    public bool ShowInterstitial()
    {
        if (iAdManagerInterstitial is not null && show_interstitial)
        {
            EngineConsole.Info("Interstital not ready!");
            LoadInterstitial();
            return false;
        }
        EngineConsole.Info("iAdManagerInterstitial is null");
        return false;
    }

    public bool isInterstitialReady() => false;

    public void LoadInterstitial()
    {
        if (Instance is not { show_interstitial: true })
        {
            return;
        }
        if (iAdManagerInterstitial is null)
        {
            SelectAdSDK();
        }
        iAdManagerInterstitial?.LoadInterstitial();
    }

    public void LoadBanner()
    {
        if (Instance is not { show_banner: true })
        {
            return;
        }
        if (iAdManagerBanner is null)
        {
            SelectAdSDK();
        }
        iAdManagerBanner?.LoadBanner();
    }

    public void ShowBanner()
    {
        if (Instance is not { show_banner: true })
        {
            return;
        }
        if (iAdManagerBanner is null)
        {
            SelectAdSDK();
        }
        iAdManagerBanner?.ShowBanner();
    }

    public void HideBanner() => iAdManagerBanner?.HideBanner();

    public void DestroyBanner() => iAdManagerBanner?.DestroyBanner();

    public void LoadVideo() => iAdManagerRewardVideo?.LoadVideo();

    public void ShowVideo() => iAdManagerRewardVideo?.ShowVideo();

    public void LoadRewardVideo(RewardMode Mode) => iAdManagerRewardVideo?.LoadRewardVideo(Mode);

    public bool ShowRewardVideo(RewardMode Mode)
    {
        if (iAdManagerRewardVideo is null)
        {
            SelectAdSDK();
        }
        return iAdManagerRewardVideo?.ShowRewardVideo(Mode) ?? false;
    }

    private static IAdManager Slot(IAdManager? slot) =>
        slot ?? throw new InvalidOperationException("no ad network is bound to this kind of ad.");

    private static void Quietly(IAdManager? slot, Action<IAdManager> change)
    {
        try
        {
            change(Slot(slot));
        }
        catch (Exception)
        {
            // Only the first rewarded-video subscription reports its failure.
        }
    }
}
