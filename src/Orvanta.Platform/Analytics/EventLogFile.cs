using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Orvanta.Engine.Diagnostics;

namespace Orvanta.Platform.Analytics;

/// <summary>
/// The local analytics log: one JSON line per event with its time (UTC), kind, name and
/// parameters, appended to <see cref="FileName"/> in the data folder. When a line would take the
/// file past <see cref="MaxBytes"/> the file becomes <see cref="RotatedFileName"/> (replacing the
/// older one) and a new file starts, so the log never holds more than twice the limit. A disk that
/// refuses a write costs that event and one warning; the game goes on. Meant for the main thread.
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
    }

    public string FilePath { get; }

    public string RotatedFilePath { get; }

    /// <summary>A custom event of the game, with its parameters when it has any.</summary>
    public void Custom(string name, IReadOnlyDictionary<string, object>? parameters) => Append("custom", name, parameters, null);

    /// <summary>The standard event of a game start.</summary>
    public void GameStart() => Append("game_start", "", null, null);

    /// <summary>The standard event of a screen visit, with the screen it came from.</summary>
    public void ScreenVisit(string screenName, string fromScreen) => Append("screen_visit", screenName, null, fromScreen);

    // A few events a run, written in the frame: optimised at once rather than after many runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Append(string kind, string name, IReadOnlyDictionary<string, object>? parameters, string? fromScreen)
    {
        _line.SetLength(0);
        using (var writer = new Utf8JsonWriter(_line))
        {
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
        }
        _line.WriteByte((byte)'\n');
        try
        {
            var file = new FileInfo(FilePath);
            if (file.Exists && file.Length > 0 && file.Length + _line.Length > _maxBytes)
            {
                File.Move(FilePath, RotatedFilePath, overwrite: true);
            }
            // Unbuffered: the line is already whole, and a buffer per event would be allocated in the frame.
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            stream.Write(_line.GetBuffer(), 0, (int)_line.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warned)
            {
                _warned = true;
                _console.Warning($"Analytics events cannot be written to {FilePath}: {e.Message}");
            }
        }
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
