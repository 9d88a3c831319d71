using Orvanta.Engine.Objects;
using Orvanta.Game.Ads;
using Orvanta.Game.Telemetry;

namespace Orvanta.Game.Core;

/// <summary>Makes sure the ad, analytics and notification managers exist once, from their templates.</summary>
public sealed class InstanceManager : Behaviour
{
    public SceneObject? AdManagerBlueform;
    public SceneObject? AnalyticsManagerBlueform;
    public SceneObject? NotificaitonsManagerBlueform;

    protected override void OnCreated()
    {
        // The stored slots are read directly: asking for Instance would search or create an empty holder.
        if (!Singleton<AdManager>.HasLiveInstance && AdManagerBlueform is not null)
        {
            SceneObject.Copy(AdManagerBlueform);
        }
        if (!Singleton<AnalyticsManager>.HasLiveInstance && AnalyticsManagerBlueform is not null)
        {
            SceneObject.Copy(AnalyticsManagerBlueform);
        }
        if (!Singleton<NotificationManager>.HasLiveInstance && NotificaitonsManagerBlueform is not null)
        {
            SceneObject.Copy(NotificaitonsManagerBlueform);
        }
    }
}
