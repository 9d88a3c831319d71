/*
 * Holds one user-data value; an unset Permission is Private, the enum's zero value.
 */
namespace Orvanta.Backend.Contracts.UserData;

public sealed record UserDataRecord
{
    public string Value { get; init; } = "";
    public DateTime LastUpdated { get; init; }
    public UserDataPermission Permission { get; init; }
}
