namespace Orvanta.Engine.Diagnostics;

/// <summary>
/// Receives every line of the debug console. Implementations must not throw: a failing sink
/// (full disk, closed stream) drops its lines instead.
/// </summary>
public interface ILogSink
{
    void Write(LogLevel level, string text);
}
