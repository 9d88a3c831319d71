/*
 * Returns user-data records by key, with the DataVersion that each accepted update raises.
 */
namespace Orvanta.Backend.Contracts.UserData;

public sealed record GetUserDataResult
{
    public Dictionary<string, UserDataRecord> Data { get; init; } = [];
    public long DataVersion { get; init; }
}
