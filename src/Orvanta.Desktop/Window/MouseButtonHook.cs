using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orvanta.Engine.Diagnostics;
using Raylib_cs;

namespace Orvanta.Desktop.Window;

/// <summary>
/// Counts every press and release of the left mouse button as the window system hands it to
/// Raylib. Raylib keeps only each button's latest state, so a press and a release that arrive in
/// the same poll (a touchpad tap, a synthetic click) leave no trace in it; this sees both.
/// Raylib exports nothing for it, but its library carries the window layer's own
/// functions in its full symbol table: on Linux the hook finds them there and puts itself in
/// front of Raylib's button handler, passing every event on. Where that is not possible
/// (another system, a stripped library) it says so once and the polled state is all there is.
/// </summary>
public static unsafe class MouseButtonHook
{
    public const string UnavailablePrefix = "Quick clicks are read from polled mouse state only";

    private const string LibraryName = "raylib";
    private const string WindowHandleExport = "GetWindowHandle";
    private const string ButtonPressedExport = "IsMouseButtonPressed";
    private const string CurrentContextFunction = "glfwGetCurrentContext";
    private const string SetButtonCallbackFunction = "glfwSetMouseButtonCallback";
    private const int LeftButton = 0;
    private const int ActionRelease = 0;
    private const int ActionPress = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibHandler;
    private static nint s_window;
    private static bool s_toldUnavailable;
    private static int s_presses;
    private static int s_releases;

    /// <summary>True while the hook sits in front of Raylib's button handler of the open window.</summary>
    public static bool IsInstalled => s_window != 0 && s_window == (nint)Raylib.GetWindowHandle();

    /// <summary>Puts the hook in place for the window just opened; where it cannot be, says why, once.</summary>
    public static void Install(DebugConsole logs)
    {
        if (IsInstalled)
        {
            return;
        }
        var reason = TryInstall();
        if (reason is not null && !s_toldUnavailable)
        {
            s_toldUnavailable = true;
            logs.Info(UnavailablePrefix + " (" + reason + "); a press and release within one poll may be missed.");
        }
    }

    /// <summary>Left-button presses and releases seen since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var edges = (s_presses, s_releases);
        s_presses = 0;
        s_releases = 0;
        return edges;
    }

    private static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            return "the window's button events are reached on 64-bit Linux only";
        }
        if (!NativeLibrary.TryLoad(LibraryName, typeof(Raylib).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, WindowHandleExport, out var windowHandleAt)
            || !NativeLibrary.TryGetExport(library, ButtonPressedExport, out var buttonPressedAt))
        {
            return "the Raylib library cannot be opened by name";
        }
        var path = MappedFileOf(windowHandleAt);
        if (path is null)
        {
            return "the Raylib library's file cannot be found";
        }
        var symbols = ElfSymbols.Find(path, [WindowHandleExport, ButtonPressedExport, CurrentContextFunction, SetButtonCallbackFunction]);
        if (symbols.Count != 4)
        {
            return "the Raylib library carries no symbol table for its window layer";
        }
        // Two exports must agree on where the library sits, or the file read is not the one loaded.
        var baseAddress = (nuint)windowHandleAt - (nuint)symbols[WindowHandleExport];
        if ((nuint)buttonPressedAt - (nuint)symbols[ButtonPressedExport] != baseAddress)
        {
            return "the Raylib library on disk does not match the one loaded";
        }
        var currentContext = (delegate* unmanaged[Cdecl]<nint>)(baseAddress + (nuint)symbols[CurrentContextFunction]);
        var window = currentContext();
        if (window == 0 || window != (nint)Raylib.GetWindowHandle())
        {
            return "the window handle does not match the window layer's";
        }
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
            (baseAddress + (nuint)symbols[SetButtonCallbackFunction]);
        s_raylibHandler = setCallback(window, &OnMouseButton);
        s_window = window;
        s_presses = 0;
        s_releases = 0;
        return null;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFileOf(nint address)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines("/proc/self/maps");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var target = (ulong)address;
        foreach (var line in lines)
        {
            // "start-end perms offset dev inode path"
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            var range = fields.Length == 6 ? fields[0].Split('-') : [];
            if (range.Length == 2
                && ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                && ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)
                && target >= start && target < end && fields[5].StartsWith('/'))
            {
                return fields[5].Trim();
            }
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == ActionPress)
            {
                s_presses++;
            }
            else if (action == ActionRelease)
            {
                s_releases++;
            }
        }
        if (s_raylibHandler != null)
        {
            s_raylibHandler(window, button, action, mods);
        }
    }
}
