namespace Orvanta.Backend.Contracts.TitleData;

/// <summary>Reads title data (a client operation, and an admin one); no keys means every entry.</summary>
public sealed record GetTitleDataRequest
{
    public List<string>? Keys { get; init; }
}
