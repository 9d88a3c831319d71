namespace Orvanta.Backend.Contracts.Admin;

/// <summary>Reads title data; no keys means every entry.</summary>
public sealed record GetTitleDataRequest
{
    public List<string>? Keys { get; init; }
}
