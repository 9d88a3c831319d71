/*
 * Checks how script text becomes commands, without a scene or a running frame. Accepted lines go
 * through Script.Parse and are compared with complete ScriptCommand values; bad lines must throw a
 * ScriptException whose message gives file, line and command. Script.Load is checked for a path
 * that does not exist, and ScriptRunner.Frames for its conversion of seconds to frames.
 */
using Orvanta.Engine.Input;
using Orvanta.Engine.Scripting;

namespace Orvanta.Engine.Tests.Scripting;

public class ScriptParseTests
{
    /// <summary>
    /// Pairs a script line with the command it must give. The second constructor argument is the
    /// line as kept for messages: outer blanks, a trailing "\r" and a trailing comment are gone,
    /// but inner blanks stay, as in "type  two  words". A wait-for or click without a time gets
    /// Script.DefaultWaitForSeconds. Key names are matched without regard to case and stored in one
    /// spelling, so "key k" gives "K", and the digit 7 maps to Key.D7.
    /// </summary>
    public static TheoryData<string, ScriptCommand> Accepted => new()
    {
        { "wait 1.5", new ScriptCommand(1, "wait 1.5", ScriptCommandKind.Wait, Seconds: 1.5f) },
        { "wait 0", new ScriptCommand(1, "wait 0", ScriptCommandKind.Wait) },
        { "wait-for PlayButton", new ScriptCommand(1, "wait-for PlayButton", ScriptCommandKind.WaitFor, "PlayButton", Script.DefaultWaitForSeconds) },
        { "  wait-for PlayButton 30  ", new ScriptCommand(1, "wait-for PlayButton 30", ScriptCommandKind.WaitFor, "PlayButton", 30f) },
        { "click retryButton", new ScriptCommand(1, "click retryButton", ScriptCommandKind.Click, "retryButton", Script.DefaultWaitForSeconds) },
        { "key enter", new ScriptCommand(1, "key enter", ScriptCommandKind.Key, "Enter", Key: Key.Enter) },
        { "key F11", new ScriptCommand(1, "key F11", ScriptCommandKind.Key, "F11", Key: Key.F11) },
        { "key k", new ScriptCommand(1, "key k", ScriptCommandKind.Key, "K", Key: Key.K) },
        { "key 7", new ScriptCommand(1, "key 7", ScriptCommandKind.Key, "7", Key: Key.D7) },
        { "type  two  words", new ScriptCommand(1, "type  two  words", ScriptCommandKind.Type, "two  words") },
        { "type a#b", new ScriptCommand(1, "type a#b", ScriptCommandKind.Type, "a#b") },
        { "press MainAction", new ScriptCommand(1, "press MainAction", ScriptCommandKind.Press, "MainAction") },
        { "release MainAction", new ScriptCommand(1, "release MainAction", ScriptCommandKind.Release, "MainAction") },
        { "hold MainAction 0.25", new ScriptCommand(1, "hold MainAction 0.25", ScriptCommandKind.Hold, "MainAction", 0.25f) },
        { "autopilot on", new ScriptCommand(1, "autopilot on", ScriptCommandKind.Autopilot, On: true) },
        { "autopilot off", new ScriptCommand(1, "autopilot off", ScriptCommandKind.Autopilot) },
        { "screenshot shots/a b.png", new ScriptCommand(1, "screenshot shots/a b.png", ScriptCommandKind.Screenshot, "shots/a b.png") },
        { "ui-dump out.json # after the run", new ScriptCommand(1, "ui-dump out.json", ScriptCommandKind.UIDump, "out.json") },
        { "quit\r", new ScriptCommand(1, "quit", ScriptCommandKind.Quit) },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Each_command_is_read_with_its_arguments(string line, ScriptCommand expected)
    {
        var script = Script.Parse(line, "t.txt");

        // Comparing with a one-element list also proves that the line gives one command and no
        // more.
        Assert.Equal([expected], script.Commands);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_lines_keep_their_numbers()
    {
        var script = Script.Parse("# start\r\n\r\nwait 1   # a second\n    # indented comment\nclick Go#1\n", "t.txt");

        Assert.Equal([(3, "wait 1"), (5, "click Go#1")], script.Commands.Select(c => (c.Line, c.Text)));
        Assert.Equal("Go#1", script.Commands[1].Argument);
    }

    /// <summary>
    /// Command words are case-sensitive, so "Wait" is unknown although "wait" exists. Seconds must
    /// lie from 0 to 86400: -1 and 86401 fall just outside, 1e9 is a readable number but too large,
    /// and NaN is refused as well. In "ui-dump # nowhere" the comment is removed first, which
    /// leaves a command without its path.
    /// </summary>
    [Theory]
    [InlineData("flap", "t.txt:2: flap: unknown command 'flap'; the commands are " + Script.CommandList)]
    [InlineData("Wait 1", "t.txt:2: Wait 1: unknown command 'Wait'; the commands are " + Script.CommandList)]
    [InlineData("wait", "t.txt:2: wait: expected wait SECONDS")]
    [InlineData("wait 1 2", "t.txt:2: wait 1 2: expected wait SECONDS")]
    [InlineData("wait soon", "t.txt:2: wait soon: SECONDS must be a number of seconds from 0 to 86400, not 'soon'")]
    [InlineData("wait -1", "t.txt:2: wait -1: SECONDS must be a number of seconds from 0 to 86400, not '-1'")]
    [InlineData("wait 1e9", "t.txt:2: wait 1e9: SECONDS must be a number of seconds from 0 to 86400, not '1e9'")]
    [InlineData("wait 86401", "t.txt:2: wait 86401: SECONDS must be a number of seconds from 0 to 86400, not '86401'")]
    [InlineData("wait-for", "t.txt:2: wait-for: expected wait-for NAME [SECONDS]")]
    [InlineData("wait-for A NaN", "t.txt:2: wait-for A NaN: SECONDS must be a number of seconds from 0 to 86400, not 'NaN'")]
    [InlineData("click", "t.txt:2: click: expected click NAME")]
    [InlineData("click A B", "t.txt:2: click A B: expected click NAME")]
    [InlineData("key Shift", "t.txt:2: key Shift: KEY must be one of Space, Enter, Escape, Left, Right, Up, Down, Tab, Backspace, Delete, Home, End, PageUp, PageDown, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, A to Z, 0 to 9 or F1 to F12, not 'Shift'")]
    [InlineData("type", "t.txt:2: type: expected type TEXT")]
    [InlineData("press", "t.txt:2: press: expected press ACTION")]
    [InlineData("hold MainAction", "t.txt:2: hold MainAction: expected hold ACTION SECONDS")]
    [InlineData("autopilot yes", "t.txt:2: autopilot yes: expected autopilot on|off, not 'yes'")]
    [InlineData("screenshot", "t.txt:2: screenshot: expected screenshot PATH")]
    [InlineData("ui-dump # nowhere", "t.txt:2: ui-dump: expected ui-dump PATH")]
    [InlineData("quit now", "t.txt:2: quit now: expected quit with nothing after it")]
    public void A_bad_line_names_the_file_the_line_and_the_command(string line, string message)
    {
        var error = Assert.Throws<ScriptException>(() => Script.Parse("wait 1\n" + line + "\nwait 1", "t.txt"));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_missing_file_is_named_with_the_reason()
    {
        var error = Assert.Throws<ScriptException>(() => Script.Load("/nonexistent/orvanta/run.txt"));

        // The text after the colon is the reason for the failed read, which this check leaves
        // open.
        Assert.StartsWith("The script '/nonexistent/orvanta/run.txt' cannot be read: ", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A frame is a sixtieth of a second, so 0.5 s gives 0.5 * 60 = 30 frames. 0.01 s is 0.6 of a
    /// frame and becomes 1, so such a short time is not lost, while 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 30)]
    [InlineData(0.01f, 1)]
    [InlineData(10f, 600)]
    public void Seconds_become_whole_frames_of_a_sixtieth(float seconds, int frames) =>
        Assert.Equal(frames, ScriptRunner.Frames(seconds));
}
