/*
 * Names the client operations, so that code building a path and code serving it can share one
 * spelling. A path is RoutePrefix followed directly by a name, for example /Client/GetUserData,
 * which is why the prefix ends in a slash.
 */
namespace Orvanta.Backend.Contracts.Wire;

/// <summary>Operation names; each is served at <c>POST /Client/{name}</c>.</summary>
public static class ClientOperations
{
    public const string RoutePrefix = "/Client/";

    /// <summary>
    /// With nameof the value equals the identifier, so renaming a constant also changes its route
    /// and breaks clients that still send the old name.
    /// </summary>
    public const string LoginWithAndroidDeviceID = nameof(LoginWithAndroidDeviceID);
    public const string LoginWithCustomID = nameof(LoginWithCustomID);
    public const string LoginWithEmailAddress = nameof(LoginWithEmailAddress);
    public const string LinkCustomID = nameof(LinkCustomID);
    public const string AddUsernamePassword = nameof(AddUsernamePassword);
    public const string UpdateUserTitleDisplayName = nameof(UpdateUserTitleDisplayName);
    public const string UnlinkAndroidDeviceID = nameof(UnlinkAndroidDeviceID);
    public const string RegisterPlayFabUser = nameof(RegisterPlayFabUser);
    public const string AddOrUpdateContactEmail = nameof(AddOrUpdateContactEmail);
    public const string UpdatePlayerStatistics = nameof(UpdatePlayerStatistics);
    public const string GetPlayerStatistics = nameof(GetPlayerStatistics);
    /// <summary>
    /// The admin operation has the same name; only the route prefix tells the two apart.
    /// </summary>
    public const string GetTitleData = nameof(GetTitleData);
    public const string GetLeaderboard = nameof(GetLeaderboard);
    public const string GetLeaderboardAroundPlayer = nameof(GetLeaderboardAroundPlayer);
    public const string UpdateUserData = nameof(UpdateUserData);
    public const string GetUserData = nameof(GetUserData);
    public const string ExecuteCloudScript = nameof(ExecuteCloudScript);
    /// <summary>
    /// The request type is WriteClientPlayerEventRequest, so its name cannot be derived from this
    /// one.
    /// </summary>
    public const string WritePlayerEvent = nameof(WritePlayerEvent);
    public const string AndroidDevicePushNotificationRegistration = nameof(AndroidDevicePushNotificationRegistration);
    public const string GetPushMessages = nameof(GetPushMessages);

    /// <summary>The header that carries the session ticket of every call but the logins.</summary>
    public const string AuthorizationHeader = "X-Authorization";
}
