namespace Orvanta.Backend.Contracts.Account;

/// <summary>Detaches a device id from the logged-in account; absent means whichever device id it has.</summary>
public sealed record UnlinkAndroidDeviceIDRequest
{
    public string? AndroidDeviceId { get; init; }
}
