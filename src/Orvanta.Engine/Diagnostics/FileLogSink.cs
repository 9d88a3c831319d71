using System.Globalization;
using System.Text;

namespace Orvanta.Engine.Diagnostics;

/// <summary>
/// Appends each line, stamped in UTC, to a log file. Every line is flushed to the operating
/// system at once, so a crash of the game keeps everything logged before it. When the disk
/// fails the sink turns itself off (<see cref="IsFaulted"/>) and never throws into the game.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "orvanta.log";

    /// <summary>An existing log at least this large is moved to "&lt;name&gt;.1" when the sink opens.</summary>
    public const long DefaultRotateAtBytes = 4L * 1024 * 1024;

    private const string StampFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    private readonly object _lock = new();
    private readonly TimeProvider _clock;
    private StreamWriter? _writer;

    public FileLogSink(string filePath, TimeProvider? clock = null, long rotateAtBytes = DefaultRotateAtBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rotateAtBytes);
        FilePath = Path.GetFullPath(filePath);
        _clock = clock ?? TimeProvider.System;
        _writer = Open(FilePath, rotateAtBytes);
    }

    public string FilePath { get; }

    /// <summary>True once the file could not be opened or written; later lines are dropped.</summary>
    public bool IsFaulted
    {
        get
        {
            lock (_lock)
            {
                return _writer is null;
            }
        }
    }

    public void Write(LogLevel level, string text)
    {
        Span<char> stamp = stackalloc char[32];
        _clock.GetUtcNow().UtcDateTime.TryFormat(stamp, out var stampLength, StampFormat, CultureInfo.InvariantCulture);
        lock (_lock)
        {
            if (_writer is null)
            {
                return;
            }

            try
            {
                _writer.Write(stamp[..stampLength]);
                _writer.Write(' ');
                _writer.Write(LogLineFormat.Tag(level));
                LogLineFormat.WriteText(_writer, text);
                _writer.Flush();
            }
            catch (IOException)
            {
                CloseWriter();
            }
            catch (UnauthorizedAccessException)
            {
                CloseWriter();
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            CloseWriter();
        }
    }

    private static StreamWriter? Open(string path, long rotateAtBytes)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length >= rotateAtBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void CloseWriter()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (IOException)
        {
            // Flushing the last buffered bytes failed too; they are lost either way.
        }
    }
}
