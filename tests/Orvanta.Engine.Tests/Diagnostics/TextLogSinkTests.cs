/*
 * Checks the text written by the console and file log sinks. Both share one line format, so the
 * same table of lines feeds both tests, and the file sink only adds a time stamp in front.
 * FixedClock makes that stamp predictable, and the files live in a temporary folder. The remaining
 * tests cover the minimum level, appending, rotation on opening, and a log that cannot be opened.
 */
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Tests.Support;

namespace Orvanta.Engine.Tests.Diagnostics;

public sealed class TextLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Both kinds of line break become a plain newline followed by four spaces. Text inside a
    /// message that imitates a level tag is therefore indented and cannot pass for an entry of its
    /// own. An empty message still produces a tagged line.
    /// </summary>
    public static TheoryData<LogLevel, string, string> Lines => new()
    {
        { LogLevel.Info, "GameStart", "[Info] GameStart\n" },
        { LogLevel.Warning, "", "[Warning] \n" },
        { LogLevel.Error, "first\r\nsecond\nthird", "[Error] first\n    second\n    third\n" },
        { LogLevel.Info, "name\n[Error] forged", "[Info] name\n    [Error] forged\n" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_console_sink_tags_each_line_and_indents_continuation_lines(LogLevel level, string text, string expected)
    {
        var output = new StringWriter();

        new ConsoleLogSink(output).Write(level, text);

        Assert.Equal(expected, output.ToString());
    }

    [Fact]
    public void A_console_sink_with_a_minimum_level_drops_the_lines_below_it()
    {
        var output = new StringWriter();
        var sink = new ConsoleLogSink(output, LogLevel.Warning);

        sink.Write(LogLevel.Info, "chatter");
        sink.Write(LogLevel.Warning, "careful");
        sink.Write(LogLevel.Error, "broken");

        Assert.Equal("[Warning] careful\n[Error] broken\n", output.ToString());
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_file_sink_writes_the_same_line_after_a_utc_stamp(LogLevel level, string text, string expected)
    {
        var path = _folder.File(FileLogSink.DefaultFileName);
        // The sink is disposed before the file is read, as it holds the file open while in use.
        using (var sink = new FileLogSink(path, new FixedClock()))
        {
            sink.Write(level, text);
        }

        // The stamp appears once per entry, so continuation lines carry only their indent.
        Assert.Equal("2025-03-14T15:09:26.535Z " + expected, File.ReadAllText(path));
    }

    [Fact]
    public void Lines_are_on_disk_at_once_and_a_reopened_log_is_appended_to()
    {
        var path = _folder.File(FileLogSink.DefaultFileName);
        var first = new FileLogSink(path, new FixedClock());
        first.Write(LogLevel.Info, "one");

        // Read while the sink is still open: the line must have been flushed by Write itself, not
        // by Dispose.
        Assert.Equal("2025-03-14T15:09:26.535Z [Info] one\n", ReadShared(path));

        first.Dispose();
        using (var second = new FileLogSink(path, new FixedClock()))
        {
            second.Write(LogLevel.Warning, "two");
        }

        Assert.Equal("2025-03-14T15:09:26.535Z [Info] one\n2025-03-14T15:09:26.535Z [Warning] two\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_log_grown_past_its_limit_is_moved_to_the_backup_name_when_opened()
    {
        var path = _folder.File(FileLogSink.DefaultFileName);
        File.WriteAllText(path, "old run\n");

        // "old run" with its newline is exactly 8 bytes, so reaching the limit is enough to
        // rotate. The size is checked on opening, which is why the old text is in the backup
        // before anything new is written.
        using (var sink = new FileLogSink(path, new FixedClock(), rotateAtBytes: 8))
        {
            sink.Write(LogLevel.Info, "new run");
        }

        Assert.Equal("old run\n", File.ReadAllText(path + ".1"));
        Assert.Equal("2025-03-14T15:09:26.535Z [Info] new run\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_log_that_cannot_be_opened_turns_the_sink_off_without_throwing()
    {
        // A directory at the log's path makes opening fail on any platform. The constructor and
        // the later write must both swallow that, leaving IsFaulted as the only sign.
        var path = _folder.File("taken");
        Directory.CreateDirectory(path);

        using var sink = new FileLogSink(path, new FixedClock());
        sink.Write(LogLevel.Error, "dropped");

        Assert.True(sink.IsFaulted);
        Assert.True(Directory.Exists(path));
    }

    private static string ReadShared(string path)
    {
        // Sharing must allow writing because the sink still has the file open for it; on Windows,
        // File.ReadAllText would be refused here.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
