namespace Orvanta.Backend.Contracts.Push;

/// <summary>Registers the device's push token; with <see cref="SendPushNotificationConfirmation"/> the confirmation text is queued as a first message.</summary>
public sealed record AndroidDevicePushNotificationRegistrationRequest
{
    public string? DeviceToken { get; init; }
    public bool? SendPushNotificationConfirmation { get; init; }
    public string? ConfirmationMessage { get; init; }
}
