using Orvanta.Game.Core;

namespace Orvanta.Game.Telemetry;

/// <summary>Push messages, the rotating notification label and toasts. Lives across scenes.</summary>
public class NotificationManager : Singleton<NotificationManager>
{
    protected override void OnCreated()
    {
        SceneObject.KeepAcrossSceneLoads();
        _ = Instance;
    }
}
