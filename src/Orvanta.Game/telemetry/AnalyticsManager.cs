using Orvanta.Game.Core;

namespace Orvanta.Game.Telemetry;

/// <summary>Reports analytics events to every destination. Lives across scenes.</summary>
public class AnalyticsManager : Singleton<AnalyticsManager>
{
    protected override void OnCreated()
    {
        SceneObject.KeepAcrossSceneLoads();
        _ = Instance;
    }
}
