namespace Orvanta.Engine.Diagnostics;

/// <summary>Keeps every line in memory so tests can assert the exact texts that were logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object _lock = new();
    private readonly List<LogEntry> _entries = [];

    /// <summary>A snapshot of the lines received so far, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
            {
                return _entries.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string text)
    {
        lock (_lock)
        {
            _entries.Add(new LogEntry(level, text));
        }
    }

    /// <summary>True when a line of exactly this level and text was received.</summary>
    public bool Contains(LogLevel level, string text)
    {
        lock (_lock)
        {
            return _entries.Contains(new LogEntry(level, text));
        }
    }

    /// <summary>The texts received at one level, oldest first.</summary>
    public IReadOnlyList<string> TextsAt(LogLevel level)
    {
        lock (_lock)
        {
            var texts = new List<string>();
            foreach (var entry in _entries)
            {
                if (entry.Level == level)
                {
                    texts.Add(entry.Text);
                }
            }

            return texts;
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _entries.Clear();
        }
    }
}
