namespace Orvanta.Backend.Contracts.Admin;

/// <summary>Sets one title-data entry; a null <see cref="Value"/> removes it.</summary>
public sealed record SetTitleDataRequest
{
    public string? Key { get; init; }
    public string? Value { get; init; }
}
