/*
 * Turns the program's arguments into one immutable set of options, or an error text for the caller
 * to show. Parse walks the arguments from left to right, and each recognised option replaces the
 * record with a changed copy; the helpers at the end check values and throw FormatException, which
 * Parse turns into the error. Rules that involve several options are checked after the walk, so
 * the order on the command line does not affect them. Nothing is carried out here: GameLaunch, for
 * one, reads the finished record to choose the first scene.
 */
using System.Globalization;
using Orvanta.Game.World.Autopilot;

namespace Orvanta.Desktop;

/// <summary>The options the executable understands.</summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }
    public bool Autopilot { get; init; }
    /// <summary>
    /// Counts only together with Autopilot; it keeps the enum's default value unless "centre"
    /// directly follows --autopilot.
    /// </summary>
    public AutopilotStyle AutopilotStyle { get; init; }
    public bool DebugDraw { get; init; }
    public int? Frames { get; init; }
    public ulong? Seed { get; init; }
    public string? DataDir { get; init; }
    /// <summary>
    /// Null means the option was not given, which must stay distinct from 0, a valid vehicle
    /// number; GameLaunch.Start leaves the stored choice alone on null.
    /// </summary>
    public int? Vehicle { get; init; }
    /// <summary>
    /// Null leaves the stored total as it is, while 0 is a real value and sets the total to zero.
    /// </summary>
    public int? Coins { get; init; }
    public bool Showroom { get; init; }
    public bool ListVehicles { get; init; }
    public string? Backend { get; init; }
    /// <summary>
    /// Also switched on by --replay, even when --offline was not given.
    /// </summary>
    public bool Offline { get; init; }
    public string? Screenshot { get; init; }
    public bool NoVsync { get; init; }
    public string? Script { get; init; }
    public string? UiDump { get; init; }
    public string? Record { get; init; }
    public string? Replay { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }

    public const string Usage = """
        Usage: orvanta [options]
          --headless          run without a window (with --frames, for tests and tools)
          --autopilot         let the autopilot fly
          --autopilot centre  let a blind autopilot hold the centre line (for measuring the cave)
          --frames N          stop after N frames
          --seed S            seed the random source, so a run replays exactly
          --data-dir DIR      keep preferences, saves and logs in DIR
          --vehicle I         fly vehicle number I (stored as the chosen vehicle)
          --coins N           store N as the coin total before the first scene loads
          --showroom          start in the vehicle showroom instead of the game
          --list-vehicles     print the showroom's vehicles as one JSON line and exit
          --backend URL       use the game backend at URL instead of the built-in one
          --offline           behave as if there were no network
          --screenshot PATH   with --frames: save the last frame as a PNG and exit
          --no-vsync          do not ask the driver for v-sync; frames stay capped at the display rate
          --script PATH       play the commands in PATH on simulated time (see README)
          --ui-dump PATH      when the run stops, write the controls and texts on screen to PATH as JSON
          --version           print the game's version
          --record FILE       when the run stops, write the replay of its best run to FILE
          --replay FILE       play the run recorded in FILE and print its closing line
          --debug-draw        draw the deadly outlines over the art (F3 in the window)
          --help              show this text
        """;

    /// <summary>Reads the arguments; a bad one gives an error text instead of a half-understood command.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args, out string? error)
    {
        // Callers must look at the error before using the result, because a record comes back in
        // both cases. A repeated option overwrites its earlier value: "--frames 5 --frames 9"
        // leaves 9.
        error = null;
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // The style word is optional, so it is taken only on an exact match. Any other word
            // stays in place and is read as the next option: "--autopilot left" fails with
            // "Unknown option 'left'."
            if (arg == "--autopilot" && i + 1 < args.Count && args[i + 1] == "centre")
            {
                result = result with { Autopilot = true, AutopilotStyle = AutopilotStyle.CentreLine };
                i++;
                continue;
            }
            // Shares the loop's index, so taking a value also moves the loop past it. With
            // "--frames 60 --headless", reading 60 moves i from 0 to 1 and the next pass starts at
            // --headless. The next argument is taken as it stands, even if it begins with dashes.
            string Value()
            {
                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{arg} needs a value.");
                }
                return args[++i];
            }
            try
            {
                // Value() is called only inside the arms that need it; calling it before the
                // switch would make plain flags swallow the option after them.
                result = arg switch
                {
                    "--headless" => result with { Headless = true },
                    "--autopilot" => result with { Autopilot = true },
                    "--debug-draw" => result with { DebugDraw = true },
                    "--offline" => result with { Offline = true },
                    "--no-vsync" => result with { NoVsync = true },
                    "--showroom" => result with { Showroom = true },
                    "--list-vehicles" => result with { ListVehicles = true },
                    "--coins" => result with { Coins = NonNegativeInt(arg, Value()) },
                    "--help" or "-h" => result with { Help = true },
                    "--version" => result with { Version = true },
                    "--frames" => result with { Frames = PositiveInt(arg, Value()) },
                    "--seed" => result with { Seed = ParseSeed(arg, Value()) },
                    "--data-dir" => result with { DataDir = Value() },
                    "--vehicle" => result with { Vehicle = NonNegativeInt(arg, Value()) },
                    "--backend" => result with { Backend = BackendAddress(arg, Value()) },
                    "--screenshot" => result with { Screenshot = Value() },
                    "--script" => result with { Script = Value() },
                    "--ui-dump" => result with { UiDump = Value() },
                    "--record" => result with { Record = Value() },
                    "--replay" => result with { Replay = Value() },
                    _ => throw new FormatException($"Unknown option '{arg}'."),
                };
            }
            catch (Exception ex) when (ex is FormatException or OverflowException)
            {
                error = ex is OverflowException ? $"{arg} is out of range." : ex.Message;
                // Stops at the first bad argument. The result holds only the options before it,
                // and the combined checks below have not run.
                return result;
            }
        }
        // Comes after the loop, so it makes no difference where --replay stands among the options.
        if (result.Replay is not null)
        {
            // A replay plays alone: no login, no uploads of a run that was already flown.
            result = result with { Offline = true };
        }
        // One chain, so at most one conflict is reported, the first that matches; the result is
        // still returned beside the error.
        if (result.Replay is not null && (result.Script is not null || result.Autopilot || result.Showroom))
        {
            error = "--replay plays a recorded run on its own; it does not go with --script, --autopilot or --showroom.";
        }
        else if (result.Screenshot is not null && result.Frames is null)
        {
            error = "--screenshot needs --frames N: the frame to save.";
        }
        else if (result.DebugDraw && result.Headless)
        {
            error = "--debug-draw draws over the window's picture; it cannot be used with --headless.";
        }
        return result;
    }

    /// <summary>
    /// Returns the text exactly as typed, not the parsed form. The scheme test is needed because
    /// other absolute addresses, such as file: or ftp: ones, parse as well.
    /// </summary>
    private static string BackendAddress(string option, string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? text
            : throw new FormatException($"{option} needs an absolute http:// or https:// address, not '{text}'.");

    /// <summary>
    /// NumberStyles.None admits digits alone, so "+5", " 5" and "1,000" are refused. 0 parses but
    /// fails the second test, and 2147483648 does not fit an int, so TryParse returns false and the
    /// same message appears.
    /// </summary>
    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new FormatException($"{option} needs a whole number above 0, not '{text}'.");

    /// <summary>
    /// Covers the whole ulong range, so 18446744073709551615 is accepted and one more is refused.
    /// </summary>
    private static ulong ParseSeed(string option, string text) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{option} needs a whole number from 0 to {ulong.MaxValue}, not '{text}'.");

    /// <summary>
    /// Needs no test for negative numbers: without a sign allowed, "-1" does not parse at all.
    /// </summary>
    private static int NonNegativeInt(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"{option} needs a whole number of 0 or more, not '{text}'.");
}
