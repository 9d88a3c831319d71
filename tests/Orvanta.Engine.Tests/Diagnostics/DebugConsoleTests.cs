/*
 * Checks that the debug console passes its lines on to the attached sinks, in order and with their
 * levels. MemoryLogSink stores what it receives, so tests write through the console and compare
 * the stored entries. Sinks can be given at construction or attached and detached later, and one
 * that throws must not affect the caller or the others.
 */
using Orvanta.Engine.Diagnostics;

namespace Orvanta.Engine.Tests.Diagnostics;

public sealed class DebugConsoleTests
{
    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string text) => throw new IOException("disk gone");
    }

    [Fact]
    public void Every_line_reaches_every_sink_with_its_level_in_order()
    {
        var first = new MemoryLogSink();
        var second = new MemoryLogSink();
        var console = new DebugConsole(first);
        // Attached after construction, so the test covers both ways of adding a sink with the same
        // expected entries.
        console.Attach(second);

        console.Info("GameStart");
        console.Warning("low disk");
        console.Error("InfoResultPayload.PlayerProfile is not set");

        LogEntry[] expected =
        [
            new(LogLevel.Info, "GameStart"),
            new(LogLevel.Warning, "low disk"),
            new(LogLevel.Error, "InfoResultPayload.PlayerProfile is not set"),
        ];
        Assert.Equal(expected, first.Entries);
        Assert.Equal(expected, second.Entries);
        Assert.Equal(["low disk"], first.TextsAt(LogLevel.Warning));
        Assert.True(first.Contains(LogLevel.Info, "GameStart"));
        Assert.False(first.Contains(LogLevel.Error, "GameStart"));
    }

    [Fact]
    public void A_failing_sink_neither_throws_into_the_caller_nor_starves_the_sinks_after_it()
    {
        var memory = new MemoryLogSink();
        // The order matters: with the throwing sink first, the memory sink gets the line only if
        // the exception is caught for that sink alone and the loop goes on.
        var console = new DebugConsole(new ThrowingSink(), memory);

        console.Error("still here");

        Assert.Equal([new LogEntry(LogLevel.Error, "still here")], memory.Entries);
    }

    [Fact]
    public void A_detached_sink_receives_nothing_more()
    {
        var kept = new MemoryLogSink();
        var dropped = new MemoryLogSink();
        var console = new DebugConsole(dropped, kept);

        Assert.True(console.Detach(dropped));
        // Detaching reports whether the sink was attached, so a second attempt returns false
        // instead of throwing.
        Assert.False(console.Detach(dropped));
        console.Info("after");

        Assert.Empty(dropped.Entries);
        Assert.Equal([new LogEntry(LogLevel.Info, "after")], kept.Entries);
        Assert.Equal(1, console.SinkCount);
    }

    [Fact]
    public void Clearing_the_memory_sink_forgets_earlier_lines()
    {
        var memory = new MemoryLogSink();
        var console = new DebugConsole(memory);
        console.Info("before");

        // Clearing empties the stored entries but leaves the sink attached, so the next line is
        // still recorded.
        memory.Clear();
        console.Info("after");

        Assert.Equal([new LogEntry(LogLevel.Info, "after")], memory.Entries);
    }
}
