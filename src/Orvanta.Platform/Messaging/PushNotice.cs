namespace Orvanta.Platform.Messaging;

/// <summary>The part of a push message meant to be shown: a title and, optionally, a body.</summary>
public sealed record PushNotice(string? Title, string? Body);
