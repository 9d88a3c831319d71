using System.Text.Json;
using Orvanta.Engine.Diagnostics;

namespace Orvanta.Engine.Storage;

/// <summary>
/// Secrets of the player (the remember-me id, the device id) under case-sensitive keys, in
/// their own file "credentials.json" that only the user can read or write (mode 0600 on Unix,
/// set when the file is created, so it is never readable by others even for a moment). Values
/// never appear in a log line or an exception message. Meant for the main thread.
/// </summary>
public sealed class CredentialStore
{
    public const string FileName = "credentials.json";

    /// <summary>Owner read and write, nothing for group or others.</summary>
    public const UnixFileMode OwnerOnlyMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private const int FormatVersion = 1;

    private readonly Dictionary<string, string> _values;
    private readonly AtomicJsonFile _file;

    public CredentialStore(string dataFolder, DebugConsole console, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(console);
        _file = new AtomicJsonFile(Path.Combine(dataFolder, FileName), "Credentials", OwnerOnlyMode, console, clock ?? TimeProvider.System);
        _values = _file.Load(Read) ?? new(StringComparer.Ordinal);
    }

    public string FilePath => _file.FilePath;

    public bool IsDirty { get; private set; }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <exception cref="ArgumentException">The key or value holds a lone surrogate character.</exception>
    public void SetString(string key, string value)
    {
        StoreText.Check(key, nameof(key));
        StoreText.Check(value, nameof(value));
        if (_values.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal))
        {
            return;
        }

        _values[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        IsDirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        IsDirty |= _values.Count > 0;
        _values.Clear();
    }

    /// <summary>Writes the secrets if anything changed; false (after an error line) when the disk refused.</summary>
    public bool Save()
    {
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

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("format", FormatVersion);
        writer.WriteStartObject("entries");
        foreach (var (key, value) in _values)
        {
            writer.WriteString(key, value);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static Dictionary<string, string> Read(JsonElement root)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in StoreDocument.Entries(root, FormatVersion))
        {
            if (entry.Value.ValueKind != JsonValueKind.String || !values.TryAdd(entry.Name, entry.Value.GetString()!))
            {
                throw new InvalidDataException("An entry is not text or its key appears twice.");
            }
        }

        return values;
    }
}
