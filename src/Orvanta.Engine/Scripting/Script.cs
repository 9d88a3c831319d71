using System.Globalization;
using Orvanta.Engine.Input;

namespace Orvanta.Engine.Scripting;

/// <summary>
/// A script of player actions: one command a line, run in order on simulated time. A <c>#</c> at
/// the start of a line or after a space starts a comment. Every line is checked before anything
/// runs, so a typo on the last line does not cost a long run.
/// </summary>
public sealed class Script
{
    /// <summary>How long <c>wait-for</c> and <c>click</c> wait for their element unless told otherwise.</summary>
    public const float DefaultWaitForSeconds = 10f;

    /// <summary>The longest single wait: a day of game time.</summary>
    public const float MaxSeconds = 86400f;

    public const string CommandList = "wait, wait-for, click, key, type, press, release, hold, autopilot, screenshot, ui-dump, quit";

    /// <summary>Every key a script can tap, by the name it takes: letters, digits "0" to "9", F1 to F12 and the named keys.</summary>
    private static readonly (string Name, Key Key)[] s_keys = BuildKeys();

    private Script(string source, IReadOnlyList<ScriptCommand> commands)
    {
        Source = source;
        Commands = commands;
    }

    /// <summary>Where the script came from, as error messages name it.</summary>
    public string Source { get; }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>The key names <c>key</c> takes, as the messages list them.</summary>
    public const string KeyList = "Space, Enter, Escape, Left, Right, Up, Down, Tab, Backspace, Delete, Home, End, PageUp, PageDown, "
        + "LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, A to Z, 0 to 9 or F1 to F12";

    /// <summary>Reads and checks a script file; a file that cannot be read or a bad line throws <see cref="ScriptException"/>.</summary>
    public static Script Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException($"The script '{path}' cannot be read: {ex.Message}", ex);
        }
        return Parse(text, path);
    }

    /// <summary>Checks every line of <paramref name="text"/>; the first bad one throws <see cref="ScriptException"/>.</summary>
    public static Script Parse(string text, string source)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i]).Trim();
            if (line.Length != 0)
            {
                commands.Add(ParseLine(source, i + 1, line));
            }
        }
        return new Script(source, commands);
    }

    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
            {
                return line[..i];
            }
        }
        return line;
    }

    private static ScriptCommand ParseLine(string source, int number, string line)
    {
        var split = line.IndexOfAny([' ', '\t']);
        var word = split < 0 ? line : line[..split];
        var rest = split < 0 ? string.Empty : line[(split + 1)..].Trim();
        var args = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        ScriptException Bad(string reason) => new(ScriptException.Describe(source, number, line, reason));
        void Count(int min, int max, string usage)
        {
            if (args.Length < min || args.Length > max)
            {
                throw Bad("expected " + usage);
            }
        }
        float Seconds(string value, string what) =>
            float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) && seconds <= MaxSeconds
                ? seconds
                : throw Bad(string.Create(CultureInfo.InvariantCulture, $"{what} must be a number of seconds from 0 to {MaxSeconds}, not '{value}'"));

        switch (word)
        {
            case "wait":
                Count(1, 1, "wait SECONDS");
                return new ScriptCommand(number, line, ScriptCommandKind.Wait, Seconds: Seconds(args[0], "SECONDS"));
            case "wait-for":
                Count(1, 2, "wait-for NAME [SECONDS]");
                return new ScriptCommand(number, line, ScriptCommandKind.WaitFor, args[0],
                    args.Length > 1 ? Seconds(args[1], "SECONDS") : DefaultWaitForSeconds);
            case "click":
                Count(1, 1, "click NAME");
                return new ScriptCommand(number, line, ScriptCommandKind.Click, args[0], DefaultWaitForSeconds);
            case "key":
                Count(1, 1, "key KEY");
                foreach (var (name, key) in s_keys)
                {
                    if (string.Equals(name, args[0], StringComparison.OrdinalIgnoreCase))
                    {
                        return new ScriptCommand(number, line, ScriptCommandKind.Key, name, Key: key);
                    }
                }
                throw Bad($"KEY must be one of {KeyList}, not '{args[0]}'");
            case "type":
                if (rest.Length == 0)
                {
                    throw Bad("expected type TEXT");
                }
                return new ScriptCommand(number, line, ScriptCommandKind.Type, rest);
            case "press":
                Count(1, 1, "press ACTION");
                return new ScriptCommand(number, line, ScriptCommandKind.Press, args[0]);
            case "release":
                Count(1, 1, "release ACTION");
                return new ScriptCommand(number, line, ScriptCommandKind.Release, args[0]);
            case "hold":
                Count(2, 2, "hold ACTION SECONDS");
                return new ScriptCommand(number, line, ScriptCommandKind.Hold, args[0], Seconds(args[1], "SECONDS"));
            case "autopilot":
                Count(1, 1, "autopilot on|off");
                return args[0] switch
                {
                    "on" => new ScriptCommand(number, line, ScriptCommandKind.Autopilot, On: true),
                    "off" => new ScriptCommand(number, line, ScriptCommandKind.Autopilot, On: false),
                    _ => throw Bad($"expected autopilot on|off, not '{args[0]}'"),
                };
            case "screenshot":
                if (rest.Length == 0)
                {
                    throw Bad("expected screenshot PATH");
                }
                return new ScriptCommand(number, line, ScriptCommandKind.Screenshot, rest);
            case "ui-dump":
                if (rest.Length == 0)
                {
                    throw Bad("expected ui-dump PATH");
                }
                return new ScriptCommand(number, line, ScriptCommandKind.UIDump, rest);
            case "quit":
                Count(0, 0, "quit with nothing after it");
                return new ScriptCommand(number, line, ScriptCommandKind.Quit);
            default:
                throw Bad("unknown command '" + word + "'; the commands are " + CommandList);
        }
    }

    private static (string Name, Key Key)[] BuildKeys()
    {
        var keys = new List<(string, Key)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
            {
                continue;
            }
            keys.Add((key is >= Key.D0 and <= Key.D9 ? ((char)('0' + (key - Key.D0))).ToString() : key.ToString(), key));
        }
        return [.. keys];
    }
}
