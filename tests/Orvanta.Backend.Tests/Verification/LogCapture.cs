/*
 * Collects formatted log messages from all categories in one queue that every Sink shares, so the
 * server's threads can log while a test reads.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Orvanta.Backend.Tests.Verification;

/// <summary>Keeps the lines the server logs at Warning or above, for tests that read what the operator sees.</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    /// <summary>
    /// The live queue, not a copy: later lines appear in it, and nothing empties it between tests,
    /// so a test must look for its own player's id.
    /// </summary>
    public IReadOnlyCollection<string> Lines => _lines;

    public ILogger CreateLogger(string categoryName) => new Sink(_lines);

    public void Dispose()
    {
    }

    private sealed class Sink(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
                lines.Enqueue(formatter(state, exception));
        }
    }
}
