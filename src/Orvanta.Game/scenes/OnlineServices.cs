using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Profiles;
using Orvanta.Engine.Objects;
using Orvanta.Game.Core;
using Orvanta.Game.Online;
using Orvanta.Game.Telemetry;
using Orvanta.Platform.Ads;

namespace Orvanta.Game.Scenes;

/// <summary>
/// The game scene's online part: the session-long services (each on its own object, made only
/// when the session has none yet; the ad, analytics and notification managers from templates), the
/// ad network's adapter, the login window that logs in at start, and the boards with their screens.
/// </summary>
public static class OnlineServices
{
    public static OnlinePanels Build()
    {
        if (PlayFabAuthService.Existing == null)
        {
            new SceneObject("PlayFabAuthService").AddComponent<PlayFabAuthService>();
        }
        if (DataManager.Existing == null)
        {
            new SceneObject("DataManager").AddComponent<DataManager>();
        }
        var analytics = SceneObject.CreateTemplate("AnalyticsManager");
        analytics.AddComponent<AnalyticsManager>();
        var notifications = SceneObject.CreateTemplate("NotificationManager");
        notifications.AddComponent<NotificationManager>();
        HouseAds.Install(AdNetwork.Current);
        HouseAds.BuildAdapter();
        var instances = new SceneObject("InstanceManager").AddComponent<InstanceManager>();
        instances.AdManagerBlueform = HouseAds.AdManagerTemplate();
        instances.AnalyticsManagerBlueform = analytics;
        instances.NotificaitonsManagerBlueform = notifications;

        var login = new SceneObject("LoginWindow").AddComponent<LoginWindowView>();
        login.InfoRequestParams = new GetPlayerCombinedInfoRequestParams
        {
            GetPlayerProfile = true,
            ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true },
            GetTitleData = true,
            TitleDataKeys = [DynamicData.ConfigKey],
        };
        var board = new SceneObject("Leaderboard").AddComponent<LeaderboardManager>();
        board.LeaderboardCount = 100;
        var list = new SceneObject("LeaderboardList").AddComponent<LeaderboardDataController>();
        return new OnlinePanels(login, board, OnlineScreens.Build(login, board, list));
    }
}
