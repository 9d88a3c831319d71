using System.Text.Json;
using Orvanta.Engine.Diagnostics;

namespace Orvanta.Engine.Storage;

/// <summary>
/// The local preference store: int, float, text and bool values under case-sensitive keys,
/// kept typed in memory and written to one JSON file in the data folder by <see cref="Save"/>.
/// A value is read back only with the type it was written with: reading it as another type
/// answers the given default, and writing it as another type replaces it. Meant for the main
/// thread. Secrets belong in the <see cref="CredentialStore"/>, never here.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly KeyValueFile<PreferenceValue> _store;

    /// <summary>Loads the store from "preferences.json" in <paramref name="dataFolder"/>, if present.</summary>
    public PreferenceStore(string dataFolder, DebugConsole console, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(console);
        var file = new AtomicJsonFile(Path.Combine(dataFolder, FileName), "Preferences", null, console, clock ?? TimeProvider.System);
        _store = new KeyValueFile<PreferenceValue>(file, ReadValue, WriteValue);
    }

    public string FilePath => _store.FilePath;

    /// <summary>True when something changed since the last successful load or save.</summary>
    public bool IsDirty => _store.IsDirty;

    public int Count => _store.Values.Count;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var value) ? value.Text! : defaultValue;

    public bool GetBool(string key, bool defaultValue = false) =>
        TryGet(key, PreferenceKind.Bool, out var value) ? value.Bool : defaultValue;

    public void SetInt(string key, int value) => _store.Put(key, PreferenceValue.Of(value));

    /// <exception cref="ArgumentOutOfRangeException">The value is NaN or infinite (JSON cannot hold it).</exception>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Preference \"{key}\" needs a finite number.");
        }

        _store.Put(key, PreferenceValue.Of(value));
    }

    /// <exception cref="ArgumentException">The key or value holds a lone surrogate character.</exception>
    public void SetString(string key, string value)
    {
        StoreText.Check(value, nameof(value));
        _store.Put(key, PreferenceValue.Of(value));
    }

    public void SetBool(string key, bool value) => _store.Put(key, PreferenceValue.Of(value));

    public bool HasKey(string key) => _store.HasKey(key);

    public void DeleteKey(string key) => _store.DeleteKey(key);

    public void DeleteAll() => _store.DeleteAll();

    /// <summary>
    /// Writes the values to disk if anything changed. Returns false (after logging an error) when
    /// the disk refused; the values stay in memory and the store stays dirty for the next try.
    /// </summary>
    public bool Save() => _store.Save();

    /// <summary>
    /// Takes the values as they are now and writes them to disk on a background thread, with the
    /// same atomic write, so the frame does not wait for the disk. A later <see cref="Save"/>,
    /// quitting, and the end of the process (an unhandled exception included) wait for it; if it
    /// fails it logs an error and the next save writes the values again.
    /// </summary>
    public void SaveInBackground() => _store.SaveInBackground();

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value) =>
        _store.TryGet(key, out value) && value.Kind == kind;

    private static void WriteValue(Utf8JsonWriter writer, PreferenceValue value)
    {
        writer.WriteStartObject();
        switch (value.Kind)
        {
            case PreferenceKind.Int:
                writer.WriteNumber("int", value.Int);
                break;
            case PreferenceKind.Float:
                writer.WriteNumber("float", value.Float);
                break;
            case PreferenceKind.String:
                writer.WriteString("string", value.Text);
                break;
            case PreferenceKind.Bool:
                writer.WriteBoolean("bool", value.Bool);
                break;
        }

        writer.WriteEndObject();
    }

    private static PreferenceValue ReadValue(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("An entry is not an object.");
        }

        using var properties = element.EnumerateObject();
        if (!properties.MoveNext())
        {
            throw new InvalidDataException("An entry has no value.");
        }

        var typed = properties.Current;
        if (properties.MoveNext())
        {
            throw new InvalidDataException("An entry has more than one value.");
        }

        var value = typed.Value;
        return typed.Name switch
        {
            "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => PreferenceValue.Of(i),
            "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) => PreferenceValue.Of(f),
            "string" when value.ValueKind == JsonValueKind.String => PreferenceValue.Of(value.GetString()!),
            "bool" when value.ValueKind is JsonValueKind.True or JsonValueKind.False => PreferenceValue.Of(value.GetBoolean()),
            _ => throw new InvalidDataException("An entry has an unknown type or a value that does not fit it."),
        };
    }
}
