using Orvanta.Game.Core;
using EngineWorld = Orvanta.Engine.Hosting.World;

namespace Orvanta.Game.Telemetry;

/// <summary>Push messages, the rotating notification label and toasts. Lives across scenes.</summary>
public class NotificationManager : Singleton<NotificationManager>
{
    /// <summary>The one way to show the player a short message.</summary>
    public static void ShowToastOnUiThread(string text) => EngineWorld.Current?.Bridge.ShowToast(text);

    protected override void OnCreated()
    {
        SceneObject.KeepAcrossSceneLoads();
        _ = Instance;
    }
}
