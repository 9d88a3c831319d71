namespace Orvanta.Backend.Contracts.Login;

public sealed record LoginWithAndroidDeviceIDRequest
{
    public string? TitleId { get; init; }
    public string? AndroidDeviceId { get; init; }
    public string? AndroidDevice { get; init; }
    public string? OS { get; init; }
    public bool? CreateAccount { get; init; }
    public GetPlayerCombinedInfoRequestParams? InfoRequestParameters { get; init; }

    /// <summary>The device's locale as a language tag ("de-AT", "en_US"); its region becomes the profile's country code.</summary>
    public string? Locale { get; init; }
}
