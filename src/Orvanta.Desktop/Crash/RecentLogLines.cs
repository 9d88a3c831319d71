/*
 * Holds the newest log lines in a ring of fixed size, where a new line overwrites the oldest once
 * it is full. CrashReporter attaches it to the world's logs and reads Snapshot when composing a
 * report; one lock guards both sides, since they may run on different threads.
 */
using Orvanta.Engine.Diagnostics;

namespace Orvanta.Desktop.Crash;

/// <summary>The last lines of the log, kept in memory for a crash report; writing one allocates nothing.</summary>
public sealed class RecentLogLines : ILogSink
{
    public const int DefaultCapacity = 200;

    private readonly LogEntry[] _ring;
    private readonly Lock _lock = new();
    private int _next;
    private int _count;

    public RecentLogLines(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _ring = new LogEntry[capacity];
    }

    public void Write(LogLevel level, string text)
    {
        lock (_lock)
        {
            _ring[_next] = new LogEntry(level, text);
            _next = (_next + 1) % _ring.Length;
            _count = Math.Min(_count + 1, _ring.Length);
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<LogEntry> Snapshot()
    {
        lock (_lock)
        {
            var lines = new LogEntry[_count];
            // Adding the length keeps the left side from going negative. With 200 slots, 3 writes
            // give (3 - 3 + 200) % 200 = 0; 250 writes leave _next at 50, the oldest line, and
            // give 50.
            var first = (_next - _count + _ring.Length) % _ring.Length;
            for (var i = 0; i < _count; i++)
            {
                lines[i] = _ring[(first + i) % _ring.Length];
            }
            return lines;
        }
    }
}
