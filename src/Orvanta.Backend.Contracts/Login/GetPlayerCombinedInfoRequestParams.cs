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
}
