namespace Orvanta.Backend.Contracts.UserData;

/// <summary>Writes key/value records of the logged-in player; a null value removes its key.</summary>
public sealed record UpdateUserDataRequest
{
    public Dictionary<string, string?>? Data { get; init; }
    public List<string>? KeysToRemove { get; init; }
    public UserDataPermission? Permission { get; init; }
}
