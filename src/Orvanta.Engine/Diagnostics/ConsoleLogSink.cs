namespace Orvanta.Engine.Diagnostics;

/// <summary>Writes each line from <see cref="Minimum"/> up to standard output (or a given writer) as "[Level] text".</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _lock = new();
    private readonly TextWriter _output;

    public ConsoleLogSink(TextWriter? output = null, LogLevel minimum = LogLevel.Info)
    {
        _output = output ?? Console.Out;
        Minimum = minimum;
    }

    public LogLevel Minimum { get; }

    public void Write(LogLevel level, string text)
    {
        if (level < Minimum)
        {
            return;
        }
        lock (_lock)
        {
            try
            {
                _output.Write(LogLineFormat.Tag(level));
                LogLineFormat.WriteText(_output, text);
                _output.Flush();
            }
            catch (IOException)
            {
                // A closed or broken stdout (e.g. a vanished pipe) must not stop the game.
            }
            catch (ObjectDisposedException)
            {
                // Same as above: the writer was closed under us.
            }
        }
    }
}
