/*
 * Turns a Replay into a single JSON object and back. Save puts Write's output on disk through a
 * temporary file; Load takes the bytes of a file, hands them to Parse and compares the game
 * version only afterwards. Parse itself accepts a replay of whatever version, so code that calls
 * it directly has to compare Version on its own. The private readers take the root element and the
 * source name, and report bad content through Bad. Nothing is kept between calls, but Write and
 * Parse must agree on the property names and on the order of values inside each array entry, so
 * change them together.
 */
using System.Globalization;
using System.Text.Json;

namespace Orvanta.Game.Replays;

/// <summary>
/// Replays as compact JSON files. Reading checks every field and the game version, so a file
/// that was edited, cut short or made by another version is refused with a reason, never half played.
/// </summary>
public static class ReplayFile
{
    /// <summary>Largest replay file read: a two-hour run stays far below it.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    public static string OtherVersionMessage(string path, string recorded, string current) =>
        $"{path}: this replay was recorded by Orvanta {recorded}; this is Orvanta {current}, which flies differently, so it cannot be played back.";

    /// <summary>
    /// Writes the properties Parse looks up by name. The stream stays open for the caller, and the
    /// JSON is complete in it only once this method has returned, because disposing the writer
    /// flushes its buffer.
    /// </summary>
    public static void Write(Replay replay, Stream stream)
    {
        using var json = new Utf8JsonWriter(stream);
        json.WriteStartObject();
        json.WriteNumber("format", Replay.CurrentFormat);
        json.WriteString("version", replay.Version);
        // The seed goes out as an unsigned 64-bit integer and comes back through TryGetUInt64, so
        // its digits never pass through a double, which could not hold the large ones exactly.
        json.WriteNumber("seed", replay.Seed);
        json.WriteNumber("vehicle", replay.Vehicle);
        if (replay.Daily is null)
        {
            json.WriteNull("daily");
        }
        else
        {
            json.WriteString("daily", replay.Daily);
        }
        json.WriteString("start", replay.Start == RunStartKind.Retry ? "retry" : "play");
        json.WriteString("startedBy", replay.StartedByPointer ? "pointer" : "action");
        json.WriteNumber("startFrame", replay.StartFrame);
        json.WriteNumber("frames", replay.Frames);
        json.WriteBoolean("ended", replay.Ended);
        json.WriteNumber("distance", replay.Distance);
        json.WriteNumber("coins", replay.Coins);
        json.WriteStartArray("frameTicks");
        foreach (var (frame, ticks) in replay.FrameTicks)
        {
            json.WriteStartArray();
            json.WriteNumberValue(frame);
            json.WriteNumberValue(ticks);
            json.WriteEndArray();
        }
        json.WriteEndArray();
        json.WriteStartArray("inputs");
        foreach (var input in replay.Inputs)
        {
            json.WriteStartArray();
            json.WriteNumberValue(input.Frame);
            json.WriteStringValue(input.Action);
            json.WriteNumberValue(input.Pressed ? 1 : 0);
            // Pointer entries have five values and the others three; ReadInputs insists on exactly
            // these lengths.
            if (input.IsPointer)
            {
                // Two decimals keep the file small, so a loaded position can differ slightly from
                // the recorded one: 12.3456 becomes 12.35.
                json.WriteNumberValue(MathF.Round(input.X, 2));
                json.WriteNumberValue(MathF.Round(input.Y, 2));
            }
            json.WriteEndArray();
        }
        json.WriteEndArray();
        json.WriteStartArray("track");
        foreach (var value in replay.Track)
        {
            // Points are flattened as x, y, tilt, x, y, tilt and so on, each value cut to three
            // decimals: 1.23456 is stored as 1.235.
            json.WriteNumberValue(MathF.Round(value, 3));
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    /// <summary>Writes the file whole or not at all: a temporary file in the same folder, renamed over the old one.</summary>
    public static void Save(Replay replay, string path)
    {
        // The full path is taken first because a bare file name has no folder part of its own.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // Staying in the target's folder keeps the later move a rename on one volume rather than a
        // copy. For "best.json" the name is ".best.json.tmp"; a leftover of that name is
        // overwritten by FileMode.Create.
        var temporary = Path.Combine(folder, "." + Path.GetFileName(path) + ".tmp");
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            Write(replay, stream);
            // Write has already disposed its writer, so all the JSON is in the stream by now.
            // Forcing it to disk before the move keeps the new name from pointing at data not yet
            // stored.
            stream.Flush(flushToDisk: true);
        }
        // This has to come after the using block: the stream was opened with FileShare.None and
        // must be closed before the file is moved.
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Reads a replay of this game version; anything else is a <see cref="ReplayException"/> naming the file and the reason.</summary>
    public static Replay Load(string path, string currentVersion)
    {
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            // The size is checked before anything is loaded into memory. A missing file skips this
            // check and fails in ReadAllBytes, whose IOException becomes a ReplayException below;
            // the one thrown here does not match that filter and passes through unchanged.
            if (info.Exists && info.Length > MaxBytes)
            {
                throw new ReplayException($"{path}: a replay file is at most {MaxBytes / (1024 * 1024)} MB; this one is larger.");
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"{path}: the replay cannot be read: {ex.Message}", ex);
        }
        var replay = Parse(bytes, path);
        // The match is exact and ordinal, so "1.2" and "1.2.0" count as different versions.
        if (!string.Equals(replay.Version, currentVersion, StringComparison.Ordinal))
        {
            throw new ReplayException(OtherVersionMessage(path, replay.Version, currentVersion));
        }
        return replay;
    }

    /// <summary>Reads the replay in <paramref name="bytes"/>; <paramref name="source"/> names it in errors.</summary>
    public static Replay Parse(ReadOnlySpan<byte> bytes, string source)
    {
        try
        {
            // JsonDocument needs memory it can hold on to, which a span cannot give, hence the
            // copy. The document is disposed on return, so the replay may hold only strings,
            // numbers and lists taken out of it, not JsonElements.
            using var document = JsonDocument.Parse(bytes.ToArray());
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Bad(source, "it is not a JSON object");
            }
            // Checked ahead of the other fields, so a file in another format is refused for that
            // reason and not for a field that format may lack.
            var format = Int(root, "format", source);
            if (format != Replay.CurrentFormat)
            {
                throw Bad(source, $"its format is {format}; this game reads format {Replay.CurrentFormat}");
            }
            // Read before the lists because ReadFrameTicks and ReadInputs use it as the exclusive
            // upper bound of their frame numbers.
            var frames = Int(root, "frames", source);
            if (frames < 1)
            {
                throw Bad(source, "\"frames\" must be 1 or more");
            }
            var vehicle = Int(root, "vehicle", source);
            if (vehicle < 0)
            {
                throw Bad(source, "\"vehicle\" must be 0 or more");
            }
            // A missing or null "daily" means the run was no daily challenge, so unlike the other
            // fields it may be absent.
            var daily = root.TryGetProperty("daily", out var dailyValue) && dailyValue.ValueKind == JsonValueKind.String ? dailyValue.GetString() : null;
            if (daily is not null && !DateOnly.TryParseExact(daily, DailyChallenge.DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            {
                throw Bad(source, $"\"daily\" must be a date written {DailyChallenge.DateFormat}");
            }
            // The initialisers run from top to bottom and each can throw, so the first bad field
            // is the one reported and no partly filled replay gets out.
            return new Replay
            {
                Version = Text(root, "version", source),
                Seed = Property(root, "seed", source).TryGetUInt64(out var seed) ? seed : throw Bad(source, "\"seed\" must be a whole number from 0 to 18446744073709551615"),
                Vehicle = vehicle,
                Daily = daily,
                Start = Text(root, "start", source) switch
                {
                    "play" => RunStartKind.Play,
                    "retry" => RunStartKind.Retry,
                    _ => throw Bad(source, "\"start\" must be \"play\" or \"retry\""),
                },
                StartedByPointer = Text(root, "startedBy", source) switch
                {
                    "pointer" => true,
                    "action" => false,
                    _ => throw Bad(source, "\"startedBy\" must be \"pointer\" or \"action\""),
                },
                StartFrame = Property(root, "startFrame", source).TryGetInt64(out var startFrame) && startFrame >= 0 ? startFrame : throw Bad(source, "\"startFrame\" must be a whole number of 0 or more"),
                Frames = frames,
                Ended = Property(root, "ended", source).ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Bad(source, "\"ended\" must be true or false"),
                },
                Distance = NonNegative(root, "distance", source),
                Coins = NonNegative(root, "coins", source),
                FrameTicks = ReadFrameTicks(root, frames, source),
                Inputs = ReadInputs(root, frames, source),
                Track = ReadTrack(root, source),
            };
        }
        catch (JsonException ex)
        {
            throw new ReplayException($"{source}: the replay is not valid JSON: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Reads the changes of frame length. Frames must rise strictly because ReplayPlayer walks the
    /// list forward only, using each entry until the next one's frame. With 100 frames, entries at
    /// 0 and 40 pass; a second entry at 40, or one at 100, is refused.
    /// </summary>
    private static List<(int, long)> ReadFrameTicks(JsonElement root, int frames, string source)
    {
        var list = new List<(int, long)>();
        var previous = -1;
        foreach (var entry in Array(root, "frameTicks", source))
        {
            // The kind and length tests come first, since indexing an entry that is no array or is
            // too short would throw.
            if (entry.ValueKind != JsonValueKind.Array || entry.GetArrayLength() != 2
                || !entry[0].TryGetInt32(out var frame) || !entry[1].TryGetInt64(out var ticks)
                || frame <= previous || frame >= frames || ticks < 0 || ticks > Engine.Timing.GameClock.TicksPerSecond)
            {
                throw Bad(source, "each \"frameTicks\" entry must be [frame, ticks] with frames rising inside the run and at most a second of ticks");
            }
            if (list.Count == 0 && frame != 0)
            {
                throw Bad(source, "\"frameTicks\" must start at frame 0");
            }
            list.Add((frame, ticks));
            previous = frame;
        }
        // An empty array never enters the loop, so the rule about frame 0 needs this second check.
        if (list.Count == 0)
        {
            throw Bad(source, "\"frameTicks\" must give the length of frame 0");
        }
        return list;
    }

    /// <summary>
    /// Reads the input changes in playing order. Frame -1 is allowed because a click that starts a
    /// run is pressed on the frame before it. Equal frames are allowed too, as several inputs can
    /// change on one frame; ReplayPlayer applies them in list order.
    /// </summary>
    private static List<ReplayInput> ReadInputs(JsonElement root, int frames, string source)
    {
        var list = new List<ReplayInput>();
        var previous = int.MinValue;
        foreach (var entry in Array(root, "inputs", source))
        {
            if (entry.ValueKind != JsonValueKind.Array || entry.GetArrayLength() < 3
                || !entry[0].TryGetInt32(out var frame) || entry[1].ValueKind != JsonValueKind.String
                || !entry[2].TryGetInt32(out var pressed) || pressed is not (0 or 1)
                || frame < -1 || frame >= frames || frame < previous)
            {
                throw Bad(source, "each \"inputs\" entry must be [frame, action, 0 or 1] with frames in order inside the run");
            }
            var action = entry[1].GetString()!;
            if (!RunRecorder.IsRecordedAction(action))
            {
                throw Bad(source, $"\"{Printable(action)}\" is not an input a run records");
            }
            var x = 0f;
            var y = 0f;
            if (action == Replay.PointerAction)
            {
                // The finite test matters because a number too large for a float, such as 1e39,
                // can be read as infinity.
                if (entry.GetArrayLength() != 5 || !entry[3].TryGetSingle(out x) || !entry[4].TryGetSingle(out y) || !float.IsFinite(x) || !float.IsFinite(y))
                {
                    throw Bad(source, "a pointer entry must be [frame, \"Pointer\", 0 or 1, x, y]");
                }
            }
            else if (entry.GetArrayLength() != 3)
            {
                throw Bad(source, "an action entry must be [frame, action, 0 or 1]");
            }
            list.Add(new ReplayInput(frame, action, pressed == 1, x, y));
            previous = frame;
        }
        return list;
    }

    private static List<float> ReadTrack(JsonElement root, string source)
    {
        var list = new List<float>();
        foreach (var value in Array(root, "track", source))
        {
            if (!value.TryGetSingle(out var number) || !float.IsFinite(number))
            {
                throw Bad(source, "\"track\" must hold numbers only");
            }
            list.Add(number);
        }
        // An empty track passes, since 0 % 3 is 0. Six numbers make two points; seven would leave
        // a point incomplete, and Ghost.TryPlace reads the list in steps of three.
        if (list.Count % 3 != 0)
        {
            throw Bad(source, "\"track\" must hold x, y and tilt for each point");
        }
        return list;
    }

    private static JsonElement Property(JsonElement root, string name, string source) =>
        root.TryGetProperty(name, out var value) ? value : throw Bad(source, $"\"{name}\" is missing");

    /// <summary>
    /// The enumerator reads from the open document, so it must be used up before Parse returns.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement root, string name, string source)
    {
        var value = Property(root, name, source);
        return value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw Bad(source, $"\"{name}\" must be an array");
    }

    private static string Text(JsonElement root, string name, string source)
    {
        var value = Property(root, name, source);
        return value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 and <= 64 } text
            ? text
            : throw Bad(source, $"\"{name}\" must be a text of 1 to 64 characters");
    }

    /// <summary>
    /// Fractions and values outside the int range are refused, for example 1.5 or 3000000000.
    /// </summary>
    private static int Int(JsonElement root, string name, string source) =>
        Property(root, name, source).TryGetInt32(out var value) ? value : throw Bad(source, $"\"{name}\" must be a whole number");

    private static int NonNegative(JsonElement root, string name, string source)
    {
        var value = Int(root, name, source);
        return value >= 0 ? value : throw Bad(source, $"\"{name}\" must be 0 or more");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw Bad(...)"
    /// inside conditional and switch expressions.
    /// </summary>
    private static ReplayException Bad(string source, string reason) => new($"{source}: not a replay this game can play: {reason}.");

    /// <summary>
    /// Makes text from the file fit for a one-line message: 50 characters become the first 40 plus
    /// "...", and control characters such as line breaks become '?'. Action names need this because
    /// they are not read through Text and its limit of 64.
    /// </summary>
    private static string Printable(string text)
    {
        var cut = text.Length > 40 ? text[..40] + "..." : text;
        return string.Concat(cut.Select(c => char.IsControl(c) ? '?' : c));
    }
}
