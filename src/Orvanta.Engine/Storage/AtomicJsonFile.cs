using System.Globalization;
using System.Text.Json;
using Orvanta.Engine.Diagnostics;

namespace Orvanta.Engine.Storage;

/// <summary>
/// One JSON document on disk, shared by the preference and credential stores. Saving writes a
/// temp file in the same folder, flushes it to the disk and renames it over the old file, so a
/// crash leaves the old or the new document, never a torn one. A file that cannot be read is
/// moved aside with a warning, and the caller starts from defaults.
/// </summary>
internal sealed class AtomicJsonFile
{
    private const string StampFormat = "yyyyMMdd'T'HHmmss'Z'";

    internal static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly string _label;
    private readonly UnixFileMode? _unixMode;
    private readonly DebugConsole _console;
    private readonly TimeProvider _clock;

    /// <summary>
    /// <paramref name="label"/> names the file in log lines ("Preferences"); when
    /// <paramref name="unixMode"/> is set, the file is created with exactly that mode on Unix.
    /// </summary>
    public AtomicJsonFile(string path, string label, UnixFileMode? unixMode, DebugConsole console, TimeProvider clock)
    {
        FilePath = Path.GetFullPath(path);
        _label = label;
        _unixMode = OperatingSystem.IsWindows() ? null : unixMode;
        _console = console;
        _clock = clock;
    }

    public string FilePath { get; }

    /// <summary>
    /// Reads the document through <paramref name="read"/>, which throws
    /// <see cref="InvalidDataException"/> when the JSON has the wrong shape. Returns null when
    /// there is no file or it could not be read (then it has been moved aside).
    /// </summary>
    public T? Load<T>(Func<JsonElement, T> read)
        where T : class
    {
        if (!File.Exists(FilePath))
        {
            return null;
        }

        TightenMode();
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside("it could not be read");
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            return read(document.RootElement);
        }
        catch (JsonException)
        {
            // The parser's message quotes the offending content, which may be a secret: not logged.
            MoveAside("it is not valid JSON");
        }
        catch (InvalidDataException)
        {
            MoveAside("its content has an unexpected shape");
        }

        return null;
    }

    /// <summary>Writes the document atomically. On failure logs an error and leaves the old file as it was.</summary>
    public bool Save(Action<Utf8JsonWriter> write) => Write(Serialize(write));

    /// <summary>The document as the bytes <see cref="Write"/> puts on disk.</summary>
    public static byte[] Serialize(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            write(writer);
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Puts <paramref name="document"/> on disk atomically; safe on any thread, one write at a
    /// time per file. On failure logs an error and leaves the old file as it was.
    /// </summary>
    public bool Write(ReadOnlySpan<byte> document)
    {
        var folder = Path.GetDirectoryName(FilePath)!;
        var tempPath = Path.Combine(folder, $"{Path.GetFileName(FilePath)}.{Guid.NewGuid():N}.tmp");
        var renamed = false;
        try
        {
            Directory.CreateDirectory(folder);
            var options = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
            };
            if (_unixMode is { } mode && !OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = mode;
            }

            using (var stream = new FileStream(tempPath, options))
            {
                stream.Write(document);
                stream.Flush(flushToDisk: true);
            }

            File.Move(tempPath, FilePath, overwrite: true);
            renamed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _console.Error($"{_label} could not be saved to \"{FilePath}\" ({e.Message}); the values stay in memory and the next save tries again.");
            return false;
        }
        finally
        {
            if (!renamed)
            {
                TryDelete(tempPath);
            }
        }
    }

    private void MoveAside(string reason)
    {
        var stamp = _clock.GetUtcNow().UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var attempt = 2; File.Exists(aside) || Directory.Exists(aside); attempt++)
        {
            aside = $"{FilePath}.corrupt-{stamp}-{attempt}";
        }

        try
        {
            File.Move(FilePath, aside);
            _console.Warning($"{_label} file \"{FilePath}\" could not be read ({reason}); moved it to \"{aside}\" and starting from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _console.Error($"{_label} file \"{FilePath}\" could not be read ({reason}) nor moved aside ({e.Message}); starting from defaults.");
        }
    }

    // A file left wider open by an older build or a copy is narrowed before its secrets are read.
    private void TightenMode()
    {
        if (_unixMode is not { } mode || OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            if (File.GetUnixFileMode(FilePath) != mode)
            {
                File.SetUnixFileMode(FilePath, mode);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _console.Warning($"{_label} file \"{FilePath}\" is open to other users and could not be narrowed ({e.Message}).");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the stray temp file never replaces the real one.
        }
    }
}
