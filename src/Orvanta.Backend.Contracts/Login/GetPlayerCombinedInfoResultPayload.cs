using Orvanta.Backend.Contracts.Profiles;

namespace Orvanta.Backend.Contracts.Login;

public sealed record GetPlayerCombinedInfoResultPayload
{
    public PlayerProfileModel? PlayerProfile { get; init; }
    public Dictionary<string, string>? TitleData { get; init; }
}
