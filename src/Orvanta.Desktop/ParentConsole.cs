using System.Runtime.InteropServices;

namespace Orvanta.Desktop;

/// <summary>
/// The Windows player build is a windowed program, so no console window opens beside the game
/// when a player starts it. Started from a terminal, it writes its lines (the headless result,
/// --help, --version, errors) into that terminal's console instead; the streams the terminal sent
/// to a file or a pipe stay there, as from any program.
/// </summary>
internal static partial class ParentConsole
{
    private const int AttachParentProcess = -1;
    private const int StandardOutput = -11;
    private const int StandardError = -12;

    /// <summary>Joins the console of the program that started this one where an output stream has nowhere to go; call before any use of <see cref="Console"/>.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }
        var output = GetStdHandle(StandardOutput);
        var error = GetStdHandle(StandardError);
        // A console program, or both streams redirected: each already has its place.
        if (Usable(output) && Usable(error))
        {
            return;
        }
        // Fails when nothing with a console started the game (Explorer, a shortcut): then nobody reads the lines.
        if (!AttachConsole(AttachParentProcess))
        {
            return;
        }
        // Joining the console must not take a redirected stream away from its file or pipe.
        if (Usable(output))
        {
            SetStdHandle(StandardOutput, output);
        }
        if (Usable(error))
        {
            SetStdHandle(StandardError, error);
        }
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1;

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);
}
