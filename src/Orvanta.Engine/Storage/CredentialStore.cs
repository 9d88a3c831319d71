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

    private readonly KeyValueFile<string> _store;

    public CredentialStore(string dataFolder, DebugConsole console, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentNullException.ThrowIfNull(console);
        var file = new AtomicJsonFile(Path.Combine(dataFolder, FileName), "Credentials", OwnerOnlyMode, console, clock ?? TimeProvider.System);
        _store = new KeyValueFile<string>(file, ReadValue, static (writer, value) => writer.WriteStringValue(value));
    }

    public string FilePath => _store.FilePath;

    public bool IsDirty => _store.IsDirty;

    public string GetString(string key, string defaultValue = "") =>
        _store.TryGet(key, out var value) ? value : defaultValue;

    /// <exception cref="ArgumentException">The key or value holds a lone surrogate character.</exception>
    public void SetString(string key, string value)
    {
        StoreText.Check(value, nameof(value));
        _store.Put(key, value);
    }

    public bool HasKey(string key) => _store.HasKey(key);

    public void DeleteKey(string key) => _store.DeleteKey(key);

    public void DeleteAll() => _store.DeleteAll();

    /// <summary>Writes the secrets if anything changed; false (after an error line) when the disk refused.</summary>
    public bool Save() => _store.Save();

    private static string ReadValue(JsonElement value) =>
        value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new InvalidDataException("An entry is not text.");
}
