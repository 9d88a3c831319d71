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
    private const uint GenericRead = 0x80000000;
    private const uint GenericWrite = 0x40000000;
    private const uint ShareReadWrite = 0x1 | 0x2;
    private const uint OpenExisting = 3;
    private const uint FileTypeDisk = 1;
    private const uint FileTypePipe = 3;

    /// <summary>
    /// Joins the console of the program that started this one for the output streams that go to no
    /// file or pipe; call before any use of <see cref="Console"/>, which takes the streams once.
    /// </summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }
        var output = Redirected(StandardOutput);
        var error = Redirected(StandardError);
        if (output && error)
        {
            return;
        }
        // Fails for a console program, which has its console already, and when nothing with a
        // console started the game (Explorer, a shortcut): then nobody reads the lines.
        if (!AttachConsole(AttachParentProcess))
        {
            return;
        }
        // The console's own screen, whatever the streams held before; redirected ones keep their file or pipe.
        var screen = CreateFile("CONOUT$", GenericRead | GenericWrite, ShareReadWrite, 0, OpenExisting, 0, 0);
        if (screen is 0 or -1)
        {
            return;
        }
        if (!output)
        {
            SetStdHandle(StandardOutput, screen);
        }
        if (!error)
        {
            SetStdHandle(StandardError, screen);
        }
    }

    private static bool Redirected(int stream)
    {
        var handle = GetStdHandle(stream);
        return handle is not (0 or -1) && GetFileType(handle) is FileTypeDisk or FileTypePipe;
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int stream);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int stream, nint handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll", EntryPoint = "CreateFileW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFile(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
