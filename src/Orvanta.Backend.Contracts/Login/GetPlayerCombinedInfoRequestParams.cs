using Orvanta.Backend.Contracts.Profiles;

namespace Orvanta.Backend.Contracts.Login;

/// <summary>What a login result carries in its <see cref="LoginResult.InfoResultPayload"/>.</summary>
public sealed record GetPlayerCombinedInfoRequestParams
{
    public bool GetPlayerProfile { get; init; }

    /// <summary>Profile fields wanted; absent means the display name only.</summary>
    public PlayerProfileViewConstraints? ProfileConstraints { get; init; }

    public bool GetTitleData { get; init; }

    /// <summary>Title-data keys wanted; absent or empty means every key.</summary>
    public List<string>? TitleDataKeys { get; init; }

    public bool GetPlayerStatistics { get; init; }

    /// <summary>Statistics wanted; absent or empty means every statistic the player has.</summary>
    public List<string>? PlayerStatisticNames { get; init; }

    public bool GetUserData { get; init; }

    /// <summary>User-data keys wanted; absent or empty means every key.</summary>
    public List<string>? UserDataKeys { get; init; }

    /// <summary>The server keeps no read-only user data, so this brings an empty set and version 0.</summary>
    public bool GetUserReadOnlyData { get; init; }

    public bool GetUserAccountInfo { get; init; }
}
