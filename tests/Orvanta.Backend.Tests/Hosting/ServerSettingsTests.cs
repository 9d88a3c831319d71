/*
 * Writes a small settings file, resolves it together with a made-up command line and environment,
 * and checks the merged values or the refusal. The environment is passed in as a lookup function,
 * so the real process variables play no part. Some bad input is refused while the file is
 * resolved, and some only when the finished options are validated.
 */
using Orvanta.Backend.Hosting;

namespace Orvanta.Backend.Tests.Hosting;

/// <summary>Settings come from the command line, else the environment, else the settings file; bad ones are refused with their source.</summary>
public sealed class ServerSettingsTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), "orvanta-settings-" + Guid.NewGuid().ToString("N") + ".json");

    /// <summary>
    /// File.Delete does not throw when the file is absent, so a test that stopped before writing it
    /// still cleans up.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    [Theory]
    [InlineData("file", null, null, "file")]
    [InlineData("file", "environment", null, "environment")]
    [InlineData("file", "environment", "command line", "command line")]
    [InlineData(null, null, "command line", "command line")]
    [InlineData(null, null, null, null)]
    public void The_command_line_wins_over_the_environment_which_wins_over_the_file(string? inFile, string? inEnvironment, string? onCommandLine,
        string? expected)
    {
        // Without a file value the file is an empty object, which also removes its two ceilings;
        // the expected gem entry below depends on that.
        File.WriteAllText(_file, inFile is null ? "{}" : "{\"postgres\": \"" + inFile + "\", \"max-statistic\": {\"distance\": 10, \"gem\": 5}}");
        var environment = new Dictionary<string, string> { ["ORVANTA_SETTINGS"] = _file, ["ORVANTA_MAX_STATISTIC"] = "distance=20" };
        if (inEnvironment is not null)
            environment["ORVANTA_POSTGRES"] = inEnvironment;
        var commandLine = onCommandLine is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["postgres"] = onCommandLine };

        // GetValueOrDefault returns null for a name that is not in the dictionary, which stands
        // for an unset variable.
        var settings = ServerSettings.Resolve(commandLine, new Dictionary<string, int> { ["totalgames"] = 3 }, environment.GetValueOrDefault);

        Assert.Equal(expected, settings["postgres"]);
        // Ceilings are merged by statistic, not replaced as a whole: distance is 20 from the
        // environment over the file's 10, totalgames is 3 from the command line, and gem keeps the
        // file's 5.
        var ceilings = new Dictionary<string, int> { ["distance"] = 20, ["totalgames"] = 3 };
        if (inFile is not null)
            ceilings["gem"] = 5;
        Assert.Equal(ceilings, settings.Ceilings);
    }

    [Theory]
    [InlineData("""{"postgress": "Host=x"}""", "\"postgress\" is not a setting")]
    [InlineData("""{"redis": 6379}""", "\"redis\" is not a setting")]
    [InlineData("""{"max-statistic": {"distance": -1}}""", "whole number")]
    [InlineData("""[1]""", "one JSON object")]
    [InlineData("""{"urls": """, "not valid JSON")]
    public void A_settings_file_it_cannot_use_is_refused_with_the_reason(string content, string reason)
    {
        File.WriteAllText(_file, content);
        // Here the file is named by the command line's settings entry, not by the environment as
        // in the test above.
        var refused = Assert.Throws<ArgumentException>(() =>
            ServerSettings.Resolve(new Dictionary<string, string> { ["settings"] = _file }, new Dictionary<string, int>(), _ => null));
        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        // The message must also name the file, so an operator knows which one to correct.
        Assert.Contains(_file, refused.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("distance;distance_w", null)]
    [InlineData("distance_daily;gem", "\"gem\" cannot be verified only")]
    public void Verified_only_boards_come_from_the_settings_and_only_distance_boards_can_be(string list, string? refusal)
    {
        File.WriteAllText(_file, "{\"verified-only\": \"" + list + "\", \"db\": \"backend.db\"}");

        var options = CommandLine.OptionsFrom(ServerSettings.Resolve(new Dictionary<string, string> { ["settings"] = _file }, new Dictionary<string, int>(), _ => null));

        // The options are sorted before comparing, so the lists in the test data must themselves
        // be in ordinal order. The gem board gets this far too, since only Validate refuses it.
        Assert.Equal(list.Split(';'), options.VerifiedOnly.Order(StringComparer.Ordinal));
        if (refusal is null)
            options.Validate();
        else
            Assert.Contains(refusal, Assert.Throws<ArgumentException>(options.Validate).Message, StringComparison.Ordinal);
    }
}
