/*
 * Builds the ad manager and its adapter in a test host and offers shortcuts for the steps that ad
 * tests repeat. Construction sets the catalogue, creates both objects with their ids and network
 * choices and, unless start is false, runs the first frame. Tests then call Answer to let loads
 * finish, Sync to deliver a remote config and Press to click a named button, and read the outcome
 * from Lines, Count and Opened.
 */
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Objects;
using Orvanta.Game.Ads;
using Orvanta.Game.Ads.RemoteConfig;
using Orvanta.Game.Online;
using Orvanta.Platform.Ads;

namespace Orvanta.Game.Tests.Ads;

/// <summary>An ad manager and its adapter in a headless world, over the desktop ad network with a one-card catalogue.</summary>
public sealed class AdFixture : IDisposable
{
    public AdFixture(AdSDK banner = AdSDK.Facebook, AdSDK interstitial = AdSDK.Facebook, AdSDK reward = AdSDK.Facebook, bool start = true)
    {
        Network.SetCatalogue([new AdCreative("card", "HEADLINE", "Body", "OPEN", "Coin", 1f) { Open = () => Opened++ }]);
        Game.Build(() =>
        {
            var adapterObject = new SceneObject("Adapter");
            Adapter = adapterObject.AddComponent<AudienceNetworkHandler>();
            Adapter._banner_Id_Android = "banner";
            Adapter._interstitial_Id_Android = "card";
            Adapter._rewardVideo_Id_Android = "video";
            var managerObject = new SceneObject("AdManager");
            Manager = managerObject.AddComponent<AdManager>();
            Manager.adSDK_Banner = banner;
            Manager.adSDK_Interstitial = interstitial;
            Manager.adSDK_Reward = reward;
        });
        // Without this step a test can still subscribe to events or change the network before the
        // first frame runs.
        if (start)
        {
            Game.Step();
        }
    }

    /// <summary>
    /// The initializer runs before the constructor body, which already needs the host to reach
    /// Network.
    /// </summary>
    public GameTestHost Game { get; } = new(networkProbe: () => true);

    public AdNetwork Network => AdNetwork.Of(Game.Runtime);

    public AudienceNetworkHandler Adapter { get; private set; } = null!;

    public AdManager Manager { get; private set; } = null!;

    public int Opened { get; private set; }

    public IReadOnlyList<string> Lines => Game.Lines(LogLevel.Info);

    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>Past the network's latency, so every load asked for has its answer.</summary>
    public void Answer() => Game.Host.StepSeconds(Network.LatencySeconds + 0.1f);

    /// <summary>A login that delivered <paramref name="json"/>, announced as the login window does.</summary>
    public void Sync(string json)
    {
        // The config goes in before the announcement, so it is the one in force when the manager
        // is told.
        DynamicData.Config = Config.FromJson(json);
        Manager.OnAccountSynced();
        Game.Step(2);
    }

    public void Press(string name) =>
        Game.Runtime.Scenes.FindObject(name)!.GetComponent<Engine.UI.Button>()!.Press();

    public void Dispose() => Game.Dispose();
}
