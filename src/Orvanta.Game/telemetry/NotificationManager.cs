using Orvanta.Engine.Hosting;
using Orvanta.Game.Core;

namespace Orvanta.Game.Telemetry;

/// <summary>Push messages, the rotating notification label and toasts. Lives across scenes.</summary>
public class NotificationManager : Singleton<NotificationManager>
{
    /// <summary>The one way to show the player a short message.</summary>
    public static void ShowToastOnUiThread(string text) => Runtime.Current?.Bridge.ShowToast(text);

    protected override void OnCreated()
    {
        SceneObject.KeepAcrossSceneLoads();
        _ = Instance;
    }
}
