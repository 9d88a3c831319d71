/*
 * Has the same shape as the Admin record of this name; only the namespace separates them.
 */
namespace Orvanta.Backend.Contracts.TitleData;

public sealed record GetTitleDataResult
{
    public Dictionary<string, string> Data { get; init; } = [];
}
