/*
 * Checks the typed key and value store that keeps preferences in one JSON file: saving at once and
 * in the background, refusing bad input, and recovering from damaged files or failed saves. Tests
 * change a store, save it, and call Open again on the same temporary folder to see what is really
 * on disk. PreferenceProbe does the same from a separate process. Stores in one test share a log
 * in memory and a fixed clock, so the name of a file moved aside is known beforehand.
 */
using System.Text;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Storage;
using Orvanta.Engine.Tests.Support;

namespace Orvanta.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The stamp at the end comes from FixedClock, so it changes if that clock's moment does.
    /// </summary>
    private const string AsideName = "preferences.json.corrupt-20250314T150926Z";

    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A new store knows just what is in the folder, so opening a second one shows what was saved
    /// and not what the first still holds in memory.
    /// </summary>
    private PreferenceStore Open() => new(_folder.Path, new DebugConsole(_log), new FixedClock());

    [Fact]
    public async Task Saved_values_of_every_type_survive_into_a_new_process()
    {
        var store = Open();
        store.SetInt("highscore", int.MinValue);
        store.SetFloat("volume", 0.1f);
        store.SetString("Username", "Zoë \"ace\"\nline two");
        store.SetBool("MusicOn", false);
        // "musicon" differs from "MusicOn" in case alone and has another type, so the two must
        // stay separate entries.
        store.SetInt("musicon", 7);
        Assert.True(store.Save());

        var lines = await PreferenceProbe.RunAsync(
            _folder.Path, "int:highscore", "float:volume", "string:Username", "bool:MusicOn", "int:musicon", "int:absent");

        Assert.Equal(
            [
                "int:highscore=-2147483648",
                "float:volume=0.1",
                "string:Username=\"Zo\\u00EB \\u0022ace\\u0022\\nline two\"",
                "bool:MusicOn=false",
                "int:musicon=7",
                "int:absent=-1",
            ],
            lines);
    }

    [Fact]
    public void Deletions_are_saved_too()
    {
        var store = Open();
        store.SetInt("keep", 1);
        store.SetInt("drop", 2);
        store.Save();

        // Both keys are on disk by now, so the deletion has to count as a change of its own for
        // the next save to write it.
        store.DeleteKey("drop");
        Assert.True(store.Save());
        var reopened = Open();
        Assert.True(reopened.HasKey("keep"));
        Assert.False(reopened.HasKey("drop"));

        reopened.DeleteAll();
        reopened.Save();
        Assert.Equal(0, Open().Count);
    }

    /// <summary>
    /// The first name is the type written, the second the type asked for.
    /// </summary>
    public static TheoryData<string, string> TypeMismatches => new()
    {
        { "int", "float" }, { "int", "bool" }, { "int", "string" },
        { "float", "int" }, { "bool", "int" }, { "string", "int" },
    };

    [Theory]
    [MemberData(nameof(TypeMismatches))]
    public void Reading_a_value_as_another_type_answers_the_default_and_keeps_the_value(string written, string read)
    {
        var store = Open();
        switch (written)
        {
            case "int": store.SetInt("k", 5); break;
            case "float": store.SetFloat("k", 5f); break;
            case "bool": store.SetBool("k", true); break;
            default: store.SetString("k", "5"); break;
        }

        // The arms have no common type, so the switch takes its type from the variable and boxes
        // each result as it is. An int therefore stays an int and is not widened to float, which
        // lets Assert.Equal check the type along with the value.
        object answer = read switch
        {
            "int" => store.GetInt("k", -9),
            "float" => store.GetFloat("k", -9f),
            "bool" => store.GetBool("k", false),
            _ => store.GetString("k", "default"),
        };

        object expected = read switch
        {
            "int" => -9,
            "float" => -9f,
            "bool" => false,
            _ => "default",
        };
        // No conversion takes place: the string "5" read as an int gives the default -9, not 5,
        // and the int 5 read as a bool gives false.
        Assert.Equal(expected, answer);
        Assert.True(store.HasKey("k"));
    }

    [Fact]
    public void Writing_another_type_replaces_the_value()
    {
        var store = Open();
        store.SetInt("k", 5);
        store.SetString("k", "text");
        // A key holds one value of one type, so the int is gone once the string is set and the
        // caller's default comes back.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("text", store.GetString("k"));
    }

    [Theory]
    [InlineData("exit")]
    [InlineData("crash")]
    public async Task A_background_save_reaches_the_disk_when_the_process_ends_right_after(string how)
    {
        var exitCode = await PreferenceProbe.SaveAndEndAsync(_folder.Path, how, "highscore", 1234);

        // This confirms that the process ended in the way asked for, with code 0 for "exit" and
        // another code for "crash", before the file is checked.
        Assert.Equal(how == "exit", exitCode == 0);
        Assert.Equal(["int:highscore=1234"], await PreferenceProbe.RunAsync(_folder.Path, "int:highscore"));
        // Even a process that ends right after its background save may not leave a temporary file
        // behind.
        Assert.Equal([PreferenceStore.FileName], _folder.Names());
    }

    [Fact]
    public void Background_saves_land_in_order_and_a_save_waits_for_them()
    {
        var store = Open();
        for (var i = 0; i < 20; i++)
        {
            store.SetInt("n", i);
            store.SetString("last", "run " + i);
            store.SaveInBackground();
            // The store counts as clean once the values are handed over, without waiting for the
            // disk.
            Assert.False(store.IsDirty);
        }

        // Nothing has changed since the last background save, yet this call must still wait for
        // the queued writes; otherwise the store opened next could read an earlier round than 19.
        Assert.True(store.Save());
        var onDisk = Open();
        Assert.Equal(19, onDisk.GetInt("n"));
        Assert.Equal("run 19", onDisk.GetString("last"));
        Assert.Equal([PreferenceStore.FileName], _folder.Names());
    }

    /// <summary>Background saves reuse their buffers: a shorter document after a longer one is written whole and alone.</summary>
    [Fact]
    public void A_background_save_shorter_than_the_one_before_leaves_nothing_of_it_on_disk()
    {
        var store = Open();
        store.SetString("note", new string('x', 5000));
        store.SaveInBackground();
        // This waits until the long document is on disk, so the short one really follows it.
        Assert.True(store.Save());
        store.DeleteKey("note");
        store.SetInt("n", 1);
        store.SaveInBackground();
        Assert.True(store.Save());

        var onDisk = Open();
        Assert.False(onDisk.HasKey("note"));
        Assert.Equal(1, onDisk.GetInt("n"));
        // The first document held 5000 characters, so a remainder of it would push the file far
        // over 200 bytes.
        Assert.True(new FileInfo(_folder.File(PreferenceStore.FileName)).Length < 200);
    }

    [Fact]
    public void A_refused_background_save_logs_an_error_and_the_next_save_writes_the_values()
    {
        var store = Open();
        store.SetInt("coins", 30);
        var path = _folder.File(PreferenceStore.FileName);
        // A folder at the file's path makes every write fail until it is removed below.
        Directory.CreateDirectory(path);

        store.SaveInBackground();
        // The background write could not succeed, so this save must not report success just
        // because the values were handed over earlier.
        Assert.False(store.Save());

        Assert.True(store.IsDirty);
        Assert.All(_log.TextsAt(LogLevel.Error), error => Assert.StartsWith($"Preferences could not be saved to \"{path}\" (", error, StringComparison.Ordinal));
        // With the folder gone the next save works without another SetInt, because the store kept
        // the value and stayed dirty.
        Directory.Delete(path);
        Assert.True(store.Save());
        Assert.Equal(30, Open().GetInt("coins"));
    }

    [Fact]
    public void Save_touches_the_disk_only_when_something_changed()
    {
        var store = Open();
        // A store with no changes reports success and creates no file.
        Assert.True(store.Save());
        Assert.Empty(_folder.Names());

        store.SetInt("a", 1);
        store.Save();
        var path = _folder.File(PreferenceStore.FileName);
        // The file gets a known write time, so that another write to it would show as a different
        // time.
        File.SetLastWriteTimeUtc(path, FixedClock.Moment.UtcDateTime);

        // Setting the value a key already has and deleting a key that is absent both count as no
        // change, so the store stays clean.
        store.SetInt("a", 1);
        store.DeleteKey("absent");
        Assert.False(store.IsDirty);
        store.Save();
        Assert.Equal(FixedClock.Moment.UtcDateTime, File.GetLastWriteTimeUtc(path));
    }

    [Fact]
    public void Repeated_saves_leave_only_the_preference_file()
    {
        var store = Open();
        for (var i = 0; i < 5; i++)
        {
            store.SetInt("n", i);
            Assert.True(store.Save());
        }

        // Five saves in a row replace the same file, with no backup or temporary file beside it.
        Assert.Equal([PreferenceStore.FileName], _folder.Names());
        Assert.Equal(4, Open().GetInt("n"));
    }

    [Fact]
    public void A_refused_save_keeps_the_values_logs_an_error_and_leaves_no_temp_file()
    {
        var store = Open();
        store.SetInt("coins", 30);
        var path = _folder.File(PreferenceStore.FileName);
        Directory.CreateDirectory(path);

        Assert.False(store.Save());

        Assert.True(store.IsDirty);
        Assert.Equal(30, store.GetInt("coins"));
        // The one name found is the folder that blocks the save, so the temporary file must have
        // been removed.
        Assert.Equal([PreferenceStore.FileName], _folder.Names());
        var error = Assert.Single(_log.TextsAt(LogLevel.Error));
        Assert.StartsWith($"Preferences could not be saved to \"{path}\" (", error, StringComparison.Ordinal);
        Assert.EndsWith("); the values stay in memory and the next save tries again.", error, StringComparison.Ordinal);

        Directory.Delete(path);
        Assert.True(store.Save());
        Assert.Equal(30, Open().GetInt("coins"));
    }

    /// <summary>
    /// The first three texts are labels that the test turns into bytes; the others are the file's
    /// content. Being valid JSON is not enough: the root must be an object with format 1 and
    /// entries, and an entry holds one value of a known type under a key that occurs once. Numbers
    /// must fit their type, so 1.5 and 3000000000 (above 2147483647) are refused as int, and 1e39
    /// (above about 3.4e38) as float.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "cut off mid-write", "it is not valid JSON" },
        { "garbage bytes", "it is not valid JSON" },
        { "empty file", "it is not valid JSON" },
        { "[1, 2]", "its content has an unexpected shape" },
        { """{"format":1}""", "its content has an unexpected shape" },
        { """{"format":2,"entries":{}}""", "its content has an unexpected shape" },
        { """{"format":1,"entries":{"a":{"int":"7"}}}""", "its content has an unexpected shape" },
        { """{"format":1,"entries":{"a":{"int":1.5}}}""", "its content has an unexpected shape" },
        { """{"format":1,"entries":{"a":{"int":3000000000}}}""", "its content has an unexpected shape" },
        { """{"format":1,"entries":{"a":{"float":1e39}}}""", "its content has an unexpected shape" },
        { """{"format":1,"entries":{"a":{"long":1}}}""", "its content has an unexpected shape" },
        { """{"format":1,"entries":{"a":{"int":1,"bool":true}}}""", "its content has an unexpected shape" },
        { """{"format":1,"entries":{"a":{"int":1},"a":{"int":2}}}""", "its content has an unexpected shape" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_unchanged_and_the_store_starts_from_defaults(string content, string reason)
    {
        var bytes = content switch
        {
            "cut off mid-write" => CutOffFile(),
            "garbage bytes" => [0x00, 0xFF, 0x13, 0x37, 0xC3, 0x28],
            "empty file" => [],
            _ => Encoding.UTF8.GetBytes(content),
        };
        var path = _folder.File(PreferenceStore.FileName);
        // The file has to be in place before Open, because opening the store is what reads it.
        File.WriteAllBytes(path, bytes);
        // CutOffFile opens a store on the same log, so the log is emptied here and the comparison
        // below sees just the entries of the damaged file.
        _log.Clear();

        var store = Open();

        Assert.Equal(0, store.Count);
        Assert.Equal(0, store.GetInt("highscore"));
        Assert.Equal([AsideName], _folder.Names());
        // Comparing bytes shows that the file was moved and not rewritten, so its owner can still
        // recover something from it.
        Assert.Equal(bytes, File.ReadAllBytes(_folder.File(AsideName)));
        Assert.Equal(
            [new LogEntry(LogLevel.Warning, $"Preferences file \"{path}\" could not be read ({reason}); moved it to \"{_folder.File(AsideName)}\" and starting from defaults.")],
            _log.Entries);

        store.SetInt("highscore", 3);
        store.Save();
        Assert.Equal(3, Open().GetInt("highscore"));
        // After the move the store can save as usual, and doing so leaves the damaged file where
        // it was put.
        Assert.Equal([PreferenceStore.FileName, AsideName], _folder.Names());
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_does_not_replace_the_first_one_moved_aside()
    {
        var path = _folder.File(PreferenceStore.FileName);
        File.WriteAllText(path, "first");
        // Opening is enough to move the file aside, so the store itself is not needed.
        Open();
        File.WriteAllText(path, "second");
        Open();

        Assert.Equal("first", File.ReadAllText(_folder.File(AsideName)));
        // The clock stands still, so both files would get the same name; the second one gets "-2"
        // added so that the first survives.
        Assert.Equal("second", File.ReadAllText(_folder.File(AsideName + "-2")));
    }

    /// <summary>
    /// These names select an arm of the switch in the test. A new name needs its own arm, or it
    /// would run DeleteKey through the last one.
    /// </summary>
    public static TheoryData<string> KeyedOperations => new()
    {
        "GetInt", "SetInt", "GetFloat", "SetFloat", "GetString", "SetString", "GetBool", "SetBool", "HasKey", "DeleteKey",
    };

    [Theory]
    [MemberData(nameof(KeyedOperations))]
    public void A_null_key_is_refused(string operation)
    {
        var store = Open();
        string key = null!;
        // The arms just build delegates, so nothing touches the store until Assert.Throws makes
        // the call and catches what it throws.
        Action call = operation switch
        {
            "GetInt" => () => store.GetInt(key),
            "SetInt" => () => store.SetInt(key, 1),
            "GetFloat" => () => store.GetFloat(key),
            "SetFloat" => () => store.SetFloat(key, 1f),
            "GetString" => () => store.GetString(key),
            "SetString" => () => store.SetString(key, "v"),
            "GetBool" => () => store.GetBool(key),
            "SetBool" => () => store.SetBool(key, true),
            "HasKey" => () => store.HasKey(key),
            _ => () => store.DeleteKey(key),
        };

        Assert.Throws<ArgumentNullException>(call);
        // The refusal must come before anything changes, or a setter would leave the store dirty.
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// JSON numbers have no form for NaN or the infinities, so they are refused when set and not
    /// later when the file is written.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_json_cannot_hold_is_refused_and_the_old_value_kept(float value)
    {
        var store = Open();
        store.SetFloat("speed", 2.5f);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("speed", value));

        // The message names the key, so that a caller can tell which value was bad.
        Assert.Contains("\"speed\"", error.Message, StringComparison.Ordinal);
        Assert.Equal(2.5f, store.GetFloat("speed"));
    }

    // Built in code: attribute data cannot carry a lone surrogate (it turns into U+FFFD).
    public static TheoryData<string> MalformedTexts => new() { "lone high at end", "lone low at start", "lone high in key" };

    [Theory]
    [MemberData(nameof(MalformedTexts))]
    public void Text_that_would_not_read_back_the_same_is_refused(string malformed)
    {
        // A high surrogate needs a low one after it, and a low one needs a high one before it; the
        // first two cases break this in the value. The last breaks it in the key, so keys must be
        // checked as well.
        var (key, value) = malformed switch
        {
            "lone high at end" => ("Username", "pilot" + '\uD800'),
            "lone low at start" => ("Username", '\uDC00' + "pilot"),
            _ => ("Name" + '\uD83D', "pilot"),
        };
        var store = Open();
        store.SetString("Username", "kept");

        Assert.Throws<ArgumentException>(() => store.SetString(key, value));

        Assert.Equal("kept", store.GetString("Username"));
        // The count shows that the bad key did not add an entry.
        Assert.Equal(1, store.Count);
    }

    [Fact]
    public void Text_beyond_the_basic_plane_survives_a_save()
    {
        var store = Open();
        // U+1F680 is a complete surrogate pair, so it is accepted in both key and value, where
        // half of such a pair would be refused.
        store.SetString("Pilot \U0001F680", "\U0001F680 ace");
        store.Save();

        Assert.Equal("\U0001F680 ace", Open().GetString("Pilot \U0001F680"));
    }

    /// <summary>
    /// Produces real saved content that ends too early, as after an interrupted write. Half of the
    /// bytes cannot include the closing braces, so the rest is not valid JSON. The complete file
    /// stays in the folder, and the caller overwrites it with the cut bytes.
    /// </summary>
    private byte[] CutOffFile()
    {
        var store = Open();
        store.SetInt("highscore", 1234);
        store.SetString("Username", "pilot");
        store.Save();
        var whole = File.ReadAllBytes(_folder.File(PreferenceStore.FileName));
        return whole[..(whole.Length / 2)];
    }
}
