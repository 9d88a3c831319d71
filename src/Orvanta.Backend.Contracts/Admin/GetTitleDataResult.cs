/*
 * Returns title data by key; Data defaults to an empty dictionary, not null.
 */
namespace Orvanta.Backend.Contracts.Admin;

public sealed record GetTitleDataResult
{
    public Dictionary<string, string> Data { get; init; } = [];
}
