namespace Orvanta.Engine.Diagnostics;

/// <summary>One line of the debug console as a sink received it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text);
