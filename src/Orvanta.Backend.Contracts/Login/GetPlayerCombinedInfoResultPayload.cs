using Orvanta.Backend.Contracts.Account;
using Orvanta.Backend.Contracts.Profiles;
using Orvanta.Backend.Contracts.Statistics;
using Orvanta.Backend.Contracts.UserData;

namespace Orvanta.Backend.Contracts.Login;

/// <summary>Each part is present when the request's parameters asked for it.</summary>
public sealed record GetPlayerCombinedInfoResultPayload
{
    public PlayerProfileModel? PlayerProfile { get; init; }
    public Dictionary<string, string>? TitleData { get; init; }
    public List<StatisticValue>? PlayerStatistics { get; init; }
    public Dictionary<string, UserDataRecord>? UserData { get; init; }

    /// <summary>The <c>DataVersion</c> of the player's user data.</summary>
    public long UserDataVersion { get; init; }

    public Dictionary<string, UserDataRecord>? UserReadOnlyData { get; init; }
    public long UserReadOnlyDataVersion { get; init; }
    public UserAccountInfo? AccountInfo { get; init; }
}
