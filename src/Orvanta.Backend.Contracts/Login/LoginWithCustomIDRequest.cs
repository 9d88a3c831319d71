namespace Orvanta.Backend.Contracts.Login;

public sealed record LoginWithCustomIDRequest
{
    public string? TitleId { get; init; }
    public string? CustomId { get; init; }
    public bool? CreateAccount { get; init; }
    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; init; }

    /// <summary>The device's locale as a language tag; its region becomes the profile's country code.</summary>
    public string? Locale { get; init; }
}
