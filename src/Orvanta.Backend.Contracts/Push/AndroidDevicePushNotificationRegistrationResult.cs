/*
 * Has no fields; success shows only in the response envelope.
 */
namespace Orvanta.Backend.Contracts.Push;

public sealed record AndroidDevicePushNotificationRegistrationResult;
