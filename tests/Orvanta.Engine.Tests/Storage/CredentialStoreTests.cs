/*
 * Checks that credentials survive in a file of their own, that just the owner may read that file,
 * and that damaged files and failed saves do not carry a secret into the log. Tests write through
 * one store and call Open again to read what reached the disk. The stores of one test share a
 * temporary folder, a log kept in memory and a fixed clock, which makes file names and log entries
 * predictable.
 */
using System.Runtime.Versioning;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Storage;
using Orvanta.Engine.Tests.Support;

namespace Orvanta.Engine.Tests.Storage;

public sealed class CredentialStoreTests : IDisposable
{
    /// <summary>
    /// The same text goes into stores, into damaged files and into the search of the log, so a leak
    /// would show up as this exact string.
    /// </summary>
    private const string Secret = "3f2b8c1e-9d4a-4e6f-b7a2-5c0d1e2f3a4b";

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();

    public void Dispose() => _folder.Dispose();

    private CredentialStore Open() => new(_folder.Path, new DebugConsole(_log), new FixedClock());

    private string FilePath => _folder.File(CredentialStore.FileName);

    [Fact]
    public void Secrets_are_saved_to_their_own_file_and_read_back()
    {
        var store = Open();
        store.SetString("PlayFabIdPassGuid", Secret);
        store.SetString("DeviceId", "device-1");
        Assert.True(store.Save());

        var reopened = Open();
        Assert.Equal(Secret, reopened.GetString("PlayFabIdPassGuid"));
        // Keys are case-sensitive, and a key that is not there answers with an empty string.
        Assert.Equal("", reopened.GetString("playfabidpassguid"));
        Assert.Equal([CredentialStore.FileName], _folder.Names());

        reopened.DeleteKey("PlayFabIdPassGuid");
        reopened.Save();
        Assert.False(Open().HasKey("PlayFabIdPassGuid"));
        Assert.True(Open().HasKey("DeviceId"));
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void The_file_is_readable_and_writable_by_its_owner_only()
    {
        var store = Open();
        store.SetString("PlayFabIdPassGuid", Secret);
        store.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));

        // The second save meets a file that already exists, and the owner-only mode has to hold in
        // that case too.
        store.SetString("PlayFabIdPassGuid", "changed");
        store.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void A_file_left_readable_by_others_is_narrowed_when_loaded()
    {
        var store = Open();
        store.SetString("PlayFabIdPassGuid", Secret);
        store.Save();
        // The bits give the owner read and write, and group and others read.
        File.SetUnixFileMode(FilePath, (UnixFileMode)0b110_100_100);

        // Nothing is saved after the mode was widened, so it must be the opening of the store that
        // narrows it again.
        Assert.Equal(Secret, Open().GetString("PlayFabIdPassGuid"));

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    /// <summary>
    /// The first content lacks its two closing braces, the second is the bare secret without
    /// quotes, and the third is valid JSON with an array where a string belongs. The reason names
    /// the kind of damage and quotes nothing from the file.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"entries\":{\"PlayFabIdPassGuid\":\"" + Secret + "\"", "it is not valid JSON")]
    [InlineData(Secret, "it is not valid JSON")]
    [InlineData("{\"format\":1,\"entries\":{\"PlayFabIdPassGuid\":[\"" + Secret + "\"]}}", "its content has an unexpected shape")]
    public void An_unreadable_file_is_moved_aside_without_its_content_reaching_the_log(string content, string reason)
    {
        File.WriteAllText(FilePath, content);

        var store = Open();

        var aside = _folder.File("credentials.json.corrupt-20250314T150926Z");
        Assert.False(store.HasKey("PlayFabIdPassGuid"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The entry is compared as a whole, so extra text taken from the file would fail the test.
        Assert.Equal(
            [new LogEntry(LogLevel.Warning, $"Credentials file \"{FilePath}\" could not be read ({reason}); moved it to \"{aside}\" and starting from defaults.")],
            _log.Entries);
    }

    [Fact]
    public void A_refused_save_logs_no_secret_and_leaves_no_temp_file()
    {
        var store = Open();
        store.SetString("PlayFabIdPassGuid", Secret);
        // A folder at the file's path makes the save fail. It is also the one name expected below,
        // so a leftover temporary file would appear beside it.
        Directory.CreateDirectory(FilePath);

        Assert.False(store.Save());

        Assert.Equal([CredentialStore.FileName], _folder.Names());
        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.DoesNotContain(Secret, error.Text, StringComparison.Ordinal);
        // The store stays dirty because the secret has not reached the disk.
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Null_and_malformed_keys_and_values_are_refused()
    {
        var store = Open();
        Assert.Throws<ArgumentNullException>(() => store.SetString(null!, Secret));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
        // A lone high surrogate is half a character and has no valid UTF-8 form, so it could not
        // be read back as it was written.
        Assert.Throws<ArgumentException>(() => store.SetString("k", "id" + '\uD800'));
        // A refused call must leave the store as it was, with nothing to save.
        Assert.False(store.IsDirty);
    }
}
