namespace Orvanta.Engine.Diagnostics;

/// <summary>
/// The engine's debug console: information, warning and error lines, each handed to every
/// attached sink. Safe to call from any thread; writing takes no lock and allocates nothing.
/// </summary>
public sealed class DebugConsole
{
    private readonly object _attachLock = new();

    // Copy-on-write, so a write iterates a stable snapshot while sinks come and go.
    private ILogSink[] _sinks;

    public DebugConsole(params ILogSink[] sinks)
    {
        foreach (var sink in sinks)
        {
            ArgumentNullException.ThrowIfNull(sink, nameof(sinks));
        }

        _sinks = (ILogSink[])sinks.Clone();
    }

    public int SinkCount => Volatile.Read(ref _sinks).Length;

    public void Attach(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_attachLock)
        {
            var current = _sinks;
            var next = new ILogSink[current.Length + 1];
            current.CopyTo(next, 0);
            next[^1] = sink;
            Volatile.Write(ref _sinks, next);
        }
    }

    public bool Detach(ILogSink sink)
    {
        lock (_attachLock)
        {
            var current = _sinks;
            var index = Array.IndexOf(current, sink);
            if (index < 0)
            {
                return false;
            }

            var next = new ILogSink[current.Length - 1];
            Array.Copy(current, 0, next, 0, index);
            Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            Volatile.Write(ref _sinks, next);
            return true;
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, text);
            }
            catch (Exception)
            {
                // A broken sink must neither reach the game nor keep the line from the others.
            }
        }
    }
}
