/*
 * Plugs into the logging system as a provider and records the messages of a single category.
 * CreateLogger gives that category a Sink, which appends to the queue shared with the provider,
 * and gives the rest a logger that drops everything. Lines can be read while the server is still
 * logging.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Orvanta.Backend.Tests.Support;

/// <summary>Keeps the formatted lines of one log category, for tests that read what the server logged.</summary>
public sealed class LogCapture(string category) : ILoggerProvider
{
    private readonly ConcurrentQueue<string> _lines = new();

    /// <summary>
    /// A copy taken at the moment of the call; lines logged later need a new read.
    /// </summary>
    public IReadOnlyList<string> Lines => [.. _lines];

    /// <summary>
    /// The category must match exactly, case included; a longer name that merely starts with it is
    /// not captured.
    /// </summary>
    public ILogger CreateLogger(string categoryName) => categoryName == category ? new Sink(_lines) : NullLogger.Instance;

    /// <summary>
    /// The lines stay readable after the logging system has disposed the provider.
    /// </summary>
    public void Dispose()
    {
    }

    private sealed class Sink(ConcurrentQueue<string> lines) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception goes only to the formatter, so its text is in the line only if the
        /// formatter puts it there.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception));
    }

    private sealed class NullLogger : ILogger
    {
        public static readonly NullLogger Instance = new();

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => false;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
        }
    }
}
