/*
 * Checks how the application picks and creates its data folder, announces quitting and opens web
 * links. Create builds the subject inside a temporary folder with a memory log and a replaceable
 * process starter, so no browser is launched. Link tests then look at two records: _started for
 * what would have been run and _log for what was reported. Disposing the test removes nothing but
 * what TempFolder manages.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.Versioning;
using Orvanta.Engine.Device;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Tests.Support;

namespace Orvanta.Engine.Tests.Device;

public sealed class ApplicationInfoTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    private readonly List<ProcessStartInfo> _started = [];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The "data" folder is not made beforehand, so constructing the subject has to create it.
    /// Unless a test passes its own starter, the start request is recorded and reported as
    /// successful.
    /// </summary>
    private ApplicationInfo Create(Func<ProcessStartInfo, bool>? start = null, bool opensLinks = true) => new(
        Path.Combine(_folder.Path, "data"),
        "1.2.3",
        new DebugConsole(_log),
        startProcess: start ?? (info =>
        {
            _started.Add(info);
            return true;
        }),
        opensLinks: opensLinks);

    /// <summary>
    /// The columns are override, XDG data home and expected folder. An override wins and is
    /// normalised, so "run-7/.." collapses. Empty values count as unset, and a relative XDG path is
    /// ignored in favour of the home default.
    /// </summary>
    public static TheoryData<string?, string?, string> DataFolders => new()
    {
        { "/srv/run-7", "/xdg", "/srv/run-7" },
        { "/srv/run-7/../run-8", null, "/srv/run-8" },
        { null, "/xdg", "/xdg/orvanta" },
        { null, null, "/home/pilot/.local/share/orvanta" },
        { null, "", "/home/pilot/.local/share/orvanta" },
        { "", "relative/xdg", "/home/pilot/.local/share/orvanta" },
    };

    [UnixTheory]
    [MemberData(nameof(DataFolders))]
    public void The_data_folder_is_the_override_else_the_xdg_data_home_else_the_home_default(string? overridePath, string? xdgDataHome, string expected)
    {
        // The environment is passed in as a lookup, so the rows do not depend on, or alter, the
        // variables of the test process.
        var folder = ApplicationInfo.ResolveDataFolder(
            overridePath,
            name => name == "XDG_DATA_HOME" ? xdgDataHome : null,
            "/home/pilot");

        Assert.Equal(expected, folder);
    }

    [UnixFact]
    [UnsupportedOSPlatform("windows")]
    public void A_missing_data_folder_is_created_for_its_owner_only()
    {
        var app = Create();

        Assert.True(Directory.Exists(app.DataFolder));
        // Read, write and execute for the owner and nothing for group or others, which is mode
        // 0700.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(app.DataFolder));
        Assert.Equal("1.2.3", app.Version);
        Assert.Equal("com.orvanta.game", app.Identifier);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_is_a_clear_error()
    {
        // Create uses the same "data" name, so this file occupies the path where the folder must
        // go and makes its creation fail.
        var blocker = _folder.File("data");
        File.WriteAllText(blocker, "a file where the folder should be");

        var error = Assert.Throws<IOException>(() => Create());

        Assert.StartsWith($"The data folder \"{blocker}\" cannot be created: ", error.Message, StringComparison.Ordinal);
        Assert.Equal("a file where the folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void Quitting_is_announced_once()
    {
        var app = Create();
        var announcements = 0;
        app.QuitRequested += () => announcements++;

        app.Quit();
        app.Quit();

        Assert.True(app.IsQuitRequested);
        Assert.Equal(1, announcements);
    }

    /// <summary>
    /// The opener receives the normalised address: scheme and host in lower case, a slash for an
    /// empty path, and spaces and quotes percent-encoded. The semicolon stays as it is, which is
    /// harmless to the argument's boundaries because no shell splits it.
    /// </summary>
    [Theory]
    [InlineData("https://orvanta.example/privacy", "https://orvanta.example/privacy")]
    [InlineData("HTTP://Orvanta.Example", "http://orvanta.example/")]
    [InlineData("https://orvanta.example/a b?q=1&r=\"x\";rm -rf ~", "https://orvanta.example/a%20b?q=1&r=%22x%22;rm%20-rf%20~")]
    public void A_web_link_goes_to_the_opener_as_one_argument_without_a_shell(string url, string argument)
    {
        var app = Create();

        Assert.True(app.OpenUrl(url));

        var start = Assert.Single(_started);
        Assert.False(start.UseShellExecute);
        // The whole link must be one ArgumentList entry. Text in Arguments would be split again at
        // spaces, so that property has to stay empty.
        Assert.Equal([argument], start.ArgumentList);
        Assert.Equal("", start.Arguments);
        // The opener's name is checked on Linux alone; the other assertions hold whatever the
        // platform.
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", start.FileName);
        }

        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// Covers other schemes, links with no scheme, something resembling a command-line option, and
    /// empty or null input. On Unix .NET can parse a rooted path as an absolute file URI, so being
    /// absolute is not enough and the scheme must be checked as well.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://orvanta.example/")]
    [InlineData("mailto:pilot@orvanta.example")]
    [InlineData("smb://host/share")]
    [InlineData("/usr/bin/xcalc")]
    [InlineData("orvanta.example/privacy")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_an_absolute_web_link_is_refused_with_a_warning(string? url)
    {
        var app = Create();

        Assert.False(app.OpenUrl(url!));

        Assert.Empty(_started);
        Assert.Equal([new LogEntry(LogLevel.Warning, "Refused to open a link that is not an absolute http or https address.")], _log.Entries);
    }

    /// <summary>
    /// The second row shows that the scheme check still applies when links are off: a refused link
    /// gets the refusal text, not the line that repeats the link.
    /// </summary>
    [Theory]
    [InlineData("https://orvanta.example/rate/com.orvanta.game", LogLevel.Warning, "No browser is started in this run; the link: https://orvanta.example/rate/com.orvanta.game")]
    [InlineData("file:///etc/passwd", LogLevel.Warning, "Refused to open a link that is not an absolute http or https address.")]
    public void A_run_that_opens_no_links_logs_a_web_link_and_starts_nothing(string url, LogLevel level, string line)
    {
        var app = Create(opensLinks: false);

        Assert.False(app.OpenUrl(url));

        Assert.Empty(_started);
        Assert.Equal([new LogEntry(level, line)], _log.Entries);
    }

    [Fact]
    public void A_missing_opener_is_a_warning_not_a_crash()
    {
        // Process.Start throws this exception type when the executable is not found, so the
        // starter imitates a machine without an opener.
        var app = Create(_ => throw new Win32Exception(2, "No such file or directory"));

        Assert.False(app.OpenUrl("https://orvanta.example/"));

        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.EndsWith(" to open a link (No such file or directory).", warning.Text, StringComparison.Ordinal);
    }
}
