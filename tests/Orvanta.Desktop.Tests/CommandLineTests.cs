/*
 * Tests CommandLine.Parse from both sides, and that the usage text keeps up with the options.
 * Accepted argument lists are compared with a whole expected CommandLine, while refused ones are
 * compared with the exact error text. The parser reports failure through its out parameter, null
 * meaning success, so nothing here expects an exception.
 */
using Orvanta.Game.World.Autopilot;

namespace Orvanta.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Rows show the rules by example. A repeated option keeps its last value: frames 1 then 2
    /// gives 2. The style after --autopilot is optional: "centre" is taken as its value, while a
    /// following option such as --frames is left to be read by itself. The seed
    /// 18446744073709551615 is ulong.MaxValue, the top of its range, and vehicle 0 is a valid
    /// choice, unlike frames 0.
    /// </summary>
    public static TheoryData<string[], CommandLine> Accepted => new()
    {
        { [], new CommandLine() },
        { ["--headless", "--autopilot", "--frames", "3600"], new CommandLine { Headless = true, Autopilot = true, Frames = 3600 } },
        { ["--seed", "18446744073709551615"], new CommandLine { Seed = ulong.MaxValue } },
        { ["--data-dir", "/tmp/a b", "--vehicle", "0"], new CommandLine { DataDir = "/tmp/a b", Vehicle = 0 } },
        { ["--backend", "http://127.0.0.1:5000", "--offline"], new CommandLine { Backend = "http://127.0.0.1:5000", Offline = true } },
        { ["--frames", "240", "--screenshot", "shot.png"], new CommandLine { Frames = 240, Screenshot = "shot.png" } },
        { ["--no-vsync"], new CommandLine { NoVsync = true } },
        { ["--script", "scripts/first-run.txt", "--ui-dump", "/tmp/ui.json"], new CommandLine { Script = "scripts/first-run.txt", UiDump = "/tmp/ui.json" } },
        { ["--headless", "--autopilot", "centre", "--seed", "3"], new CommandLine { Headless = true, Autopilot = true, AutopilotStyle = AutopilotStyle.CentreLine, Seed = 3 } },
        { ["--autopilot", "--debug-draw"], new CommandLine { Autopilot = true, DebugDraw = true } },
        { ["-h"], new CommandLine { Help = true } },
        { ["--version"], new CommandLine { Version = true } },
        { ["--frames", "1", "--frames", "2"], new CommandLine { Frames = 2 } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Known_options_are_read_into_the_command(string[] args, CommandLine expected)
    {
        // Comparing the whole object also catches an option that sets a property it should not
        // touch. The error is checked first, so a refused row fails with the parser's own message.
        var parsed = CommandLine.Parse(args, out var error);

        Assert.Null(error);
        Assert.Equal(expected, parsed);
    }

    /// <summary>
    /// The numeric rows sit just outside each range: 0 for frames, -1 for vehicle, and for the seed
    /// both -1 and one more than ulong.MaxValue. A number too large to read gives the same message
    /// as a word. Since "center" is no known style, it is taken as an argument of its own and
    /// refused as unknown. The last row and the --screenshot row are about options that are valid
    /// alone but not in that combination.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fly" }, "Unknown option '--fly'.")]
    [InlineData(new[] { "headless" }, "Unknown option 'headless'.")]
    [InlineData(new[] { "--frames" }, "--frames needs a value.")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number above 0, not '0'.")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number above 0, not '-3'.")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number above 0, not 'ten'.")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames needs a whole number above 0, not '99999999999'.")]
    [InlineData(new[] { "--seed", "-1" }, "--seed needs a whole number from 0 to 18446744073709551615, not '-1'.")]
    [InlineData(new[] { "--seed", "18446744073709551616" }, "--seed needs a whole number from 0 to 18446744073709551615, not '18446744073709551616'.")]
    [InlineData(new[] { "--vehicle", "x" }, "--vehicle needs a whole number of 0 or more, not 'x'.")]
    [InlineData(new[] { "--vehicle", "-1" }, "--vehicle needs a whole number of 0 or more, not '-1'.")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value.")]
    [InlineData(new[] { "--script" }, "--script needs a value.")]
    [InlineData(new[] { "--ui-dump" }, "--ui-dump needs a value.")]
    [InlineData(new[] { "--backend", "localhost:5080" }, "--backend needs an absolute http:// or https:// address, not 'localhost:5080'.")]
    [InlineData(new[] { "--backend", "file:///etc/passwd" }, "--backend needs an absolute http:// or https:// address, not 'file:///etc/passwd'.")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames N: the frame to save.")]
    [InlineData(new[] { "--autopilot", "center" }, "Unknown option 'center'.")]
    [InlineData(new[] { "--headless", "--debug-draw" }, "--debug-draw draws over the window's picture; it cannot be used with --headless.")]
    public void Bad_arguments_give_a_clear_error(string[] args, string message)
    {
        CommandLine.Parse(args, out var error);

        // The text is compared in full, so rewording a message in the parser means changing its
        // row here.
        Assert.Equal(message, error);
    }

    [Fact]
    public void The_usage_text_names_every_option()
    {
        // The names are listed by hand: a new option is covered only once it is added here.
        foreach (var option in new[] { "--headless", "--autopilot", "--frames", "--seed", "--data-dir", "--vehicle", "--backend", "--offline", "--screenshot", "--no-vsync", "--script", "--ui-dump", "--debug-draw", "--help" })
        {
            Assert.Contains(option, CommandLine.Usage, StringComparison.Ordinal);
        }
    }
}
