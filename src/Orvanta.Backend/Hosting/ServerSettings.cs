/*
 * Resolves the server's settings into one immutable set by writing its sources into shared
 * dictionaries from weakest to strongest, so that a later write replaces an earlier one. Resolve
 * reads the settings file first, then the environment, then the command line, and only then calls
 * the private constructor. Ceilings merge per statistic rather than as a block: a file with
 * kills=10 and wins=5 and a command line with kills=20 give kills=20 and wins=5. Input that breaks
 * a rule ends in an ArgumentException instead of being skipped.
 */
using System.Globalization;
using System.Text.Json;

namespace Orvanta.Backend.Hosting;

/// <summary>
/// The server's settings, each from the command line (<c>--postgres ...</c>), else the environment
/// (<c>ORVANTA_POSTGRES</c>), else the settings file (<c>"postgres": ...</c> in the JSON object that
/// <c>--settings</c> or <c>ORVANTA_SETTINGS</c> names).
/// </summary>
internal sealed class ServerSettings
{
    /// <summary>
    /// Kept out of Names, so a settings file cannot point to another one, and the indexer gives
    /// null for it.
    /// </summary>
    public const string SettingsFile = "settings";
    public const string MaxStatistic = "max-statistic";

    /// <summary>The settings that take one text value.</summary>
    public static readonly string[] Names =
        ["urls", "db", "postgres", "redis", "redis-prefix", "hosts", "certificate", "certificate-key", "admin-secret-file", "verified-only"];

    private readonly Dictionary<string, string> _values;

    private ServerSettings(Dictionary<string, string> values, Dictionary<string, int> ceilings)
    {
        _values = values;
        Ceilings = ceilings;
    }

    /// <summary>The highest value taken per statistic, from every source (the command line's win).</summary>
    public IReadOnlyDictionary<string, int> Ceilings { get; }

    /// <summary>
    /// Null means that no source gave the setting. The lookup is case-sensitive, as the dictionary
    /// is built with the ordinal comparer.
    /// </summary>
    public string? this[string name] => _values.GetValueOrDefault(name);

    /// <summary>The environment variable of a setting: ORVANTA_ and its name in capitals, '-' as '_'.</summary>
    public static string VariableOf(string name) => "ORVANTA_" + name.ToUpperInvariant().Replace('-', '_');

    /// <summary>Merges the three sources; throws <see cref="ArgumentException"/> naming the source of a value it cannot use.</summary>
    public static ServerSettings Resolve(IReadOnlyDictionary<string, string> commandLine, IReadOnlyDictionary<string, int> commandLineCeilings,
        Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(commandLine);
        ArgumentNullException.ThrowIfNull(commandLineCeilings);
        ArgumentNullException.ThrowIfNull(environment);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var ceilings = new Dictionary<string, int>(StringComparer.Ordinal);
        // The path has to be known before anything is merged, so it is looked up on its own: the
        // command line's first, then a variable that is not empty.
        var file = commandLine.GetValueOrDefault(SettingsFile) ?? NonEmpty(environment(VariableOf(SettingsFile)));
        if (file is not null)
            ReadFile(file, values, ceilings);
        // An empty variable counts as unset and leaves the file's value in place.
        foreach (var name in Names)
        {
            if (NonEmpty(environment(VariableOf(name))) is { } value)
                values[name] = value;
        }
        if (NonEmpty(environment(VariableOf(MaxStatistic))) is { } list)
        {
            // "kills=100; wins=50;" gives two entries: blanks around an entry are trimmed and the
            // empty piece after the last ';' is dropped.
            foreach (var entry in list.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var (name, ceiling) = ParseCeiling(entry) ?? throw new ArgumentException(
                    $"{VariableOf(MaxStatistic)} takes NAME=VALUE entries separated by ';', each a whole number of 0 or more, not \"{entry}\".");
                ceilings[name] = ceiling;
            }
        }
        // Written last so that it wins. The settings path is left out because it has done its work
        // above.
        foreach (var (name, value) in commandLine)
        {
            if (name != SettingsFile)
                values[name] = value;
        }
        foreach (var (name, ceiling) in commandLineCeilings)
            ceilings[name] = ceiling;
        return new ServerSettings(values, ceilings);
    }

    /// <summary>"NAME=VALUE" with a whole number of 0 or more; null when it is not that.</summary>
    public static (string Name, int Ceiling)? ParseCeiling(string entry)
    {
        // The first '=' splits the entry, and a name must stand before it. NumberStyles.None
        // admits digits only, so "kills=100" gives ("kills", 100), while "=5", "kills=",
        // "kills=-1" and "kills=2147483648" (beyond int) give null.
        var equals = entry.IndexOf('=', StringComparison.Ordinal);
        if (equals <= 0 || !int.TryParse(entry.AsSpan(equals + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var ceiling))
            return null;
        return (entry[..equals], ceiling);
    }

    private static void ReadFile(string path, Dictionary<string, string> values, Dictionary<string, int> ceilings)
    {
        JsonDocument document;
        try
        {
            // Only a syntax error is rewrapped, to add the path to the message; failures to read
            // the file pass through as they are.
            document = JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new ArgumentException($"The settings file {path} is not valid JSON: {e.Message}", e);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new ArgumentException($"The settings file {path} must hold one JSON object.");
            foreach (var member in document.RootElement.EnumerateObject())
            {
                // A "max-statistic" that is not an object falls through to the refusal below.
                if (member.Name == MaxStatistic && member.Value.ValueKind == JsonValueKind.Object)
                {
                    foreach (var ceiling in member.Value.EnumerateObject())
                    {
                        if (!ceiling.Value.TryGetInt32(out var number) || number < 0)
                            throw new ArgumentException($"In {path}, \"{MaxStatistic}\".\"{ceiling.Name}\" must be a whole number of 0 or more.");
                        ceilings[ceiling.Name] = number;
                    }
                }
                else if (Array.IndexOf(Names, member.Name) >= 0 && member.Value.ValueKind == JsonValueKind.String)
                {
                    // Text values only: a bare true or 5 is refused, even under a known name. When
                    // a name is repeated, the last one stays.
                    values[member.Name] = member.Value.GetString()!;
                }
                else
                {
                    // An unknown name stops the merge, so a misspelled setting is reported rather
                    // than ignored.
                    throw new ArgumentException(
                        $"In {path}, \"{member.Name}\" is not a setting (known: {string.Join(", ", Names)}, and \"{MaxStatistic}\" as an object of numbers).");
                }
            }
        }
    }

    private static string? NonEmpty(string? value) => string.IsNullOrEmpty(value) ? null : value;
}
