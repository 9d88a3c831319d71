using Orvanta.Game.Core;

namespace Orvanta.Game.Ads;

/// <summary>The ad manager: binds ad kinds to the ad network and follows the remote switches. Lives across scenes.</summary>
public class AdManager : Singleton<AdManager>
{
    protected override void OnCreated()
    {
        SceneObject.KeepAcrossSceneLoads();
        _ = Instance;
    }
}
