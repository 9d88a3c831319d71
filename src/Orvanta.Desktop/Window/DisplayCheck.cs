namespace Orvanta.Desktop.Window;

/// <summary>Whether a window can be opened at all, decided before any native call so a machine without a display gets a message, not a crash.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Orvanta could not open a window: no display found. Run it under xvfb-run, or use --headless.";

    /// <summary>Exit code of a windowed start on a machine without a display.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>True on Windows and macOS, and on other systems when DISPLAY or WAYLAND_DISPLAY names a display.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }

    public static bool HasDisplay() => HasDisplay(Environment.GetEnvironmentVariable);
}
