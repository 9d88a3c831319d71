namespace Orvanta.Backend.Contracts.Account;

/// <summary>The logged-in player's own account, as a login returns it when asked.</summary>
public sealed record UserAccountInfo
{
    public string PlayFabId { get; init; } = "";
    public DateTime Created { get; init; }
    public string? Username { get; init; }
    public UserTitleInfo? TitleInfo { get; init; }
    public UserPrivateAccountInfo? PrivateInfo { get; init; }
}
