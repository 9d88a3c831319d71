using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Orvanta.Engine.Diagnostics;

namespace Orvanta.Engine.Device;

/// <summary>
/// Facts about the running application (data folder, version, identifier), the request to
/// quit, and opening web links in the desktop's browser.
/// </summary>
public sealed class ApplicationInfo
{
    public const string DefaultIdentifier = "com.orvanta.game";

    /// <summary>The folder's name under the XDG data home.</summary>
    public const string DataFolderName = "orvanta";

    public const string RefusedUrlMessage = "Refused to open a link that is not an absolute http or https address.";

    /// <summary>A warning, followed by the link, where a run without a player (headless, scripted, tests) is asked to open one.</summary>
    public const string LinkNotOpenedMessage = "No browser is started in this run; the link: ";

    private readonly DebugConsole _console;
    private readonly Func<ProcessStartInfo, bool> _startProcess;

    /// <summary>
    /// Creates <paramref name="dataFolder"/> if missing (owner-only on Unix, as its files are
    /// the player's). <paramref name="startProcess"/> replaces starting the link opener, for tests;
    /// without <paramref name="opensLinks"/> links are only logged, never opened.
    /// </summary>
    /// <exception cref="IOException">The data folder cannot be created.</exception>
    public ApplicationInfo(
        string dataFolder,
        string version,
        DebugConsole console,
        string identifier = DefaultIdentifier,
        Func<ProcessStartInfo, bool>? startProcess = null,
        bool opensLinks = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentException.ThrowIfNullOrEmpty(version);
        ArgumentException.ThrowIfNullOrEmpty(identifier);
        ArgumentNullException.ThrowIfNull(console);
        DataFolder = Path.GetFullPath(dataFolder);
        Version = version;
        Identifier = identifier;
        _console = console;
        _startProcess = startProcess ?? StartDetached;
        OpensLinks = opensLinks;
        CreateDataFolder(DataFolder);
    }

    /// <summary>Whether <see cref="OpenUrl"/> starts the desktop's browser; false in runs nobody watches.</summary>
    public bool OpensLinks { get; }

    public string DataFolder { get; }

    public string Version { get; }

    public string Identifier { get; }

    public bool IsQuitRequested { get; private set; }

    /// <summary>Raised once, on the first <see cref="Quit"/>; the host ends the main loop.</summary>
    public event Action? QuitRequested;

    /// <summary>
    /// The data folder: the given override (the --data-dir option) if any, else
    /// $XDG_DATA_HOME/orvanta when that is an absolute path, else ~/.local/share/orvanta.
    /// </summary>
    public static string ResolveDataFolder(string? overridePath, Func<string, string?> readVariable, string homeFolder)
    {
        ArgumentNullException.ThrowIfNull(readVariable);
        if (!string.IsNullOrEmpty(overridePath))
        {
            return Path.GetFullPath(overridePath);
        }

        // A relative XDG_DATA_HOME is invalid and must be ignored.
        var dataHome = readVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            ArgumentException.ThrowIfNullOrEmpty(homeFolder);
            dataHome = Path.Combine(homeFolder, ".local", "share");
        }

        return Path.Combine(dataHome, DataFolderName);
    }

    /// <summary>The data folder of this user on this machine, <paramref name="overridePath"/> first.</summary>
    public static string ResolveDataFolder(string? overridePath) =>
        ResolveDataFolder(overridePath, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>Asks the host to end the game after the current frame.</summary>
    public void Quit()
    {
        if (IsQuitRequested)
        {
            return;
        }

        IsQuitRequested = true;
        QuitRequested?.Invoke();
    }

    /// <summary>
    /// Opens an http or https link in the desktop's browser. The link goes to the opener as one
    /// argument, never through a shell; anything else is refused with a warning. Without
    /// <see cref="OpensLinks"/> the link is logged instead. Returns whether the opener was started.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!TryParseWebUrl(url, out var uri))
        {
            _console.Warning(RefusedUrlMessage);
            return false;
        }
        if (!OpensLinks)
        {
            _console.Warning(LinkNotOpenedMessage + uri.AbsoluteUri);
            return false;
        }

        var start = new ProcessStartInfo(OpenerCommand()) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            if (_startProcess(start))
            {
                return true;
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _console.Warning($"Could not start \"{start.FileName}\" to open a link ({e.Message}).");
            return false;
        }

        _console.Warning($"Could not start \"{start.FileName}\" to open a link.");
        return false;
    }

    /// <summary>True for an absolute http or https link with a host.</summary>
    public static bool TryParseWebUrl(string? url, [NotNullWhen(true)] out Uri? uri)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var parsed)
            && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps)
            && parsed.Host.Length > 0)
        {
            uri = parsed;
            return true;
        }

        uri = null;
        return false;
    }

    private static string OpenerCommand()
    {
        if (OperatingSystem.IsWindows())
        {
            return "explorer.exe";
        }

        return OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }

    private static bool StartDetached(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null;
    }

    /// <summary>Creates the data folder (owner-only where the system has modes) if it is missing; throws <see cref="IOException"/> saying why it cannot be.</summary>
    public static void CreateDataFolder(string folder)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The data folder \"{folder}\" cannot be created: {e.Message}", e);
        }
    }
}
