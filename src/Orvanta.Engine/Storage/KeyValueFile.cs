using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Orvanta.Engine.Storage;

/// <summary>
/// What the preference and credential stores share: values under case-sensitive keys in memory,
/// a dirty flag, and one versioned JSON file written atomically when something changed.
/// </summary>
internal sealed class KeyValueFile<TValue>
    where TValue : IEquatable<TValue>
{
    private const int FormatVersion = 1;

    private readonly AtomicJsonFile _file;
    private readonly BackgroundSave _background;
    private readonly Action<Utf8JsonWriter, TValue> _writeValue;

    // Reused by every background save: taking the values allocates nothing once the buffer fits them.
    private readonly ArrayBufferWriter<byte> _taken = new();
    private Utf8JsonWriter? _takenWriter;

    public KeyValueFile(AtomicJsonFile file, Func<JsonElement, TValue> readValue, Action<Utf8JsonWriter, TValue> writeValue)
    {
        _file = file;
        _background = new BackgroundSave(file);
        _writeValue = writeValue;
        Values = _file.Load(root => Read(root, readValue)) ?? new(StringComparer.Ordinal);
    }

    public Dictionary<string, TValue> Values { get; }

    public string FilePath => _file.FilePath;

    public bool IsDirty { get; private set; }

    public bool TryGet(string key, out TValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.TryGetValue(key, out value!);
    }

    /// <exception cref="ArgumentException">The key holds a lone surrogate character.</exception>
    public void Put(string key, TValue value)
    {
        StoreText.Check(key, nameof(key));
        if (Values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        Values[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        IsDirty |= Values.Remove(key);
    }

    public void DeleteAll()
    {
        IsDirty |= Values.Count > 0;
        Values.Clear();
    }

    /// <summary>
    /// Waits for background writes, then writes the values if anything changed; false (after an
    /// error line) when the disk refused, the store staying dirty.
    /// </summary>
    public bool Save()
    {
        if (!_background.WaitUntilWritten())
        {
            IsDirty = true;
        }

        if (!IsDirty)
        {
            return true;
        }

        if (!_file.Save(Write))
        {
            return false;
        }

        IsDirty = false;
        return true;
    }

    /// <summary>
    /// Takes the values as they are now and writes them on a pool thread, atomically as
    /// <see cref="Save"/> does. If that write fails (it logs why) the store counts as changed
    /// again, so the next save writes it.
    /// </summary>
    // A few times a run (the crash, the run start): optimised at once rather than after dozens of runs.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SaveInBackground()
    {
        if (_background.TakeFailure())
        {
            IsDirty = true;
        }

        if (!IsDirty)
        {
            return;
        }

        _taken.ResetWrittenCount();
        var writer = _takenWriter ??= new Utf8JsonWriter(_taken, AtomicJsonFile.WriterOptions);
        writer.Reset(_taken);
        Write(writer);
        writer.Flush();
        _background.Enqueue(_taken.WrittenSpan);
        IsDirty = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("format", FormatVersion);
        writer.WriteStartObject("entries");
        foreach (var (key, value) in Values)
        {
            writer.WritePropertyName(key);
            _writeValue(writer, value);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static Dictionary<string, TValue> Read(JsonElement root, Func<JsonElement, TValue> readValue)
    {
        var values = new Dictionary<string, TValue>(StringComparer.Ordinal);
        foreach (var entry in StoreDocument.Entries(root, FormatVersion))
        {
            if (!values.TryAdd(entry.Name, readValue(entry.Value)))
            {
                throw new InvalidDataException("A key appears twice.");
            }
        }

        return values;
    }
}
