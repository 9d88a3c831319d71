namespace Orvanta.Backend.Contracts.Login;

public sealed record LoginWithEmailAddressRequest
{
    public string? TitleId { get; init; }
    public string? Email { get; init; }
    public string? Password { get; init; }
    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; init; }

    /// <summary>The device's locale as a language tag; its region becomes the profile's country code.</summary>
    public string? Locale { get; init; }
}
