namespace Orvanta.Desktop.Tests.Support;

/// <summary>A fact about the display variables of Linux and other X11/Wayland systems.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            Skip = "Windows and macOS always have a display";
        }
    }
}
