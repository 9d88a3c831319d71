namespace Orvanta.Platform.Messaging;

/// <summary>A push message as it reaches the app: who sent it, an optional data map and an optional notice to show.</summary>
public sealed record IncomingPush(string From, IReadOnlyDictionary<string, string>? Data, PushNotice? Notification);
