namespace Orvanta.Engine.Device;

/// <summary>A short message on screen and how much longer it stays, in real (unscaled) seconds.</summary>
public readonly record struct Toast(string Text, float RemainingSeconds);
