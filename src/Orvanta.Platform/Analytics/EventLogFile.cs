using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Storage;

namespace Orvanta.Platform.Analytics;

/// <summary>
/// The local analytics log: one JSON line per event with its time (UTC), kind, name and
/// parameters, appended to <see cref="FileName"/> in the data folder. When a line would take the
/// file past <see cref="MaxBytes"/> the file becomes <see cref="RotatedFileName"/> (replacing the
/// older one) and a new file starts, so the log never holds more than twice the limit. A disk that
/// refuses a write costs that event and one warning; the game goes on. Meant for the main thread:
/// the line is made there, with the event's time, and appended on the background file queue
/// (<see cref="FileWriteQueue"/>) in the order of the events, so opening and closing the file never
/// stalls a frame; <see cref="Flush"/> waits until every line handed in is in the file.
/// </summary>
public sealed class EventLogFile
{
    public const string FileName = "analytics-events.jsonl";
    public const string RotatedFileName = "analytics-events.1.jsonl";
    public const long MaxBytes = 10L * 1024 * 1024;

    private readonly DebugConsole _console;
    private readonly TimeProvider _clock;
    private readonly long _maxBytes;
    private readonly MemoryStream _line = new();
    private readonly Utf8JsonWriter _writer;
    private readonly Action _writePending;

    // Lines made but not yet written, with each line's length; the writer swaps them with its own pair.
    private readonly object _gate = new();
    private MemoryStream _pending = new();
    private List<int> _pendingLengths = [];
    private MemoryStream _writing = new();
    private List<int> _writingLengths = [];
    private bool _queued;
    private bool _warned;

    public EventLogFile(string dataFolder, DebugConsole console, TimeProvider? clock = null, long maxBytes = MaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(console);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        FilePath = Path.Combine(dataFolder, FileName);
        RotatedFilePath = Path.Combine(dataFolder, RotatedFileName);
        _console = console;
        _clock = clock ?? TimeProvider.System;
        _maxBytes = maxBytes;
        _writer = new Utf8JsonWriter(_line);
        _writePending = WritePending;
    }

    public string FilePath { get; }

    public string RotatedFilePath { get; }

    /// <summary>A custom event of the game, with its parameters when it has any.</summary>
    public void Custom(string name, IReadOnlyDictionary<string, object>? parameters) => Append("custom", name, parameters, null);

    /// <summary>The standard event of a game start.</summary>
    public void GameStart() => Append("game_start", "", null, null);

    /// <summary>The standard event of a screen visit, with the screen it came from.</summary>
    public void ScreenVisit(string screenName, string fromScreen) => Append("screen_visit", screenName, null, fromScreen);

    // A few events a run, made in the frame: optimised at once rather than after many runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Append(string kind, string name, IReadOnlyDictionary<string, object>? parameters, string? fromScreen)
    {
        _line.SetLength(0);
        _writer.Reset(_line);
        var writer = _writer;
        writer.WriteStartObject();
        writer.WriteString("time", _clock.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        writer.WriteString("kind", kind);
        if (name.Length > 0)
        {
            writer.WriteString("event", name);
        }
        if (fromScreen is not null)
        {
            writer.WriteString("from_screen", fromScreen);
        }
        if (parameters is not null)
        {
            writer.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                writer.WritePropertyName(key);
                WriteValue(writer, value);
            }
            writer.WriteEndObject();
        }
        writer.WriteEndObject();
        writer.Flush();
        _line.WriteByte((byte)'\n');
        lock (_gate)
        {
            _pending.Write(_line.GetBuffer(), 0, (int)_line.Length);
            _pendingLengths.Add((int)_line.Length);
            if (_queued)
            {
                return;
            }
            _queued = true;
        }
        FileWriteQueue.Enqueue(_writePending, _console);
    }

    /// <summary>Waits until every event handed in so far is written (or has failed to be).</summary>
    public static void Flush() => FileWriteQueue.WaitUntilWritten();

    // On the file queue's thread, one run at a time: the lines handed in since the last run, in order.
    private void WritePending()
    {
        lock (_gate)
        {
            (_pending, _writing) = (_writing, _pending);
            (_pendingLengths, _writingLengths) = (_writingLengths, _pendingLengths);
            _queued = false;
        }
        var bytes = _writing.GetBuffer();
        var at = 0;
        FileStream? stream = null;
        try
        {
            foreach (var length in _writingLengths)
            {
                try
                {
                    stream = AppendLine(stream, bytes, at, length);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stream?.Dispose();
                    stream = null;
                    if (!_warned)
                    {
                        _warned = true;
                        _console.Warning($"Analytics events cannot be written to {FilePath}: {e.Message}");
                    }
                }
                at += length;
            }
        }
        finally
        {
            stream?.Dispose();
            _writing.SetLength(0);
            _writingLengths.Clear();
        }
    }

    private FileStream AppendLine(FileStream? stream, byte[] bytes, int at, int length)
    {
        var size = stream?.Length ?? (File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0);
        if (size > 0 && size + length > _maxBytes)
        {
            stream?.Dispose();
            stream = null;
            File.Move(FilePath, RotatedFilePath, overwrite: true);
        }
        // Unbuffered: each line is already whole.
        stream ??= new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        stream.Write(bytes, at, length);
        return stream;
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case float f when float.IsFinite(f):
                writer.WriteNumberValue(f);
                break;
            case double d when double.IsFinite(d):
                writer.WriteNumberValue(d);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case null:
                writer.WriteNullValue();
                break;
            default:
                writer.WriteStringValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}
