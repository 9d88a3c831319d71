namespace Orvanta.Backend.Contracts.UserData;

public sealed record UpdateUserDataResult
{
    /// <summary>Grows by one with every accepted update of the player's data.</summary>
    public long DataVersion { get; init; }
}
