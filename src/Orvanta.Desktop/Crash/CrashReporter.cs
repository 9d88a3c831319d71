using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;

namespace Orvanta.Desktop.Crash;

/// <summary>
/// Writes a crash report into the data folder when the game stops on an error nobody caught, and
/// on the next start tells the player where it is (a log line and a toast). The report holds the
/// error, the game version, the system and the last log lines, with personal data taken out.
/// </summary>
public sealed class CrashReporter : IDisposable
{
    /// <summary>Exit code of a run that stopped on an error; its report was written.</summary>
    public const int CrashExitCode = 6;

    public const string FolderName = "crash-reports";

    /// <summary>Names the newest report the player has not been told about yet.</summary>
    public const string PendingFileName = "unread";

    public const float ToastSeconds = 8f;

    private readonly Runtime _world;
    private readonly RecentLogLines _recent = new();
    private readonly string _version;
    private readonly TimeProvider _clock;

    private CrashReporter(Runtime world, string version, TimeProvider clock)
    {
        _world = world;
        _version = version;
        _clock = clock;
        world.Logs.Attach(_recent);
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
    }

    public string Folder => Path.Combine(_world.Application.DataFolder, FolderName);

    /// <summary>Starts keeping the world's last log lines; also reports errors that escape other threads.</summary>
    public static CrashReporter Attach(Runtime world, string version, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        return new CrashReporter(world, version, clock ?? TimeProvider.System);
    }

    /// <summary>
    /// The message of the next start: where the report of the last crash is. The path has a line
    /// of its own, so the toast stays narrow enough to sit clear of the buttons.
    /// </summary>
    public static string NoticeText(string reportPath) =>
        "Orvanta stopped unexpectedly last time. Its crash report:\n" + ShortPath(reportPath);

    /// <summary>
    /// If the last run crashed, logs where its report is and shows the player a toast, once.
    /// Returns the report's path, or null when there is nothing to tell.
    /// </summary>
    public string? AnnounceLastCrash()
    {
        var pending = Path.Combine(Folder, PendingFileName);
        string name;
        try
        {
            if (!File.Exists(pending))
            {
                return null;
            }
            name = File.ReadAllText(pending).Trim();
            File.Delete(pending);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _world.Logs.Warning($"The note of the last crash could not be read: {ex.Message}");
            return null;
        }
        // Only a plain file name in the report folder is followed, whatever the note says.
        var report = Path.Combine(Folder, Path.GetFileName(name));
        if (name.Length == 0 || !File.Exists(report))
        {
            return null;
        }
        _world.Logs.Warning($"Orvanta stopped unexpectedly last time; the crash report is {report}");
        _world.Bridge.ShowToast(NoticeText(report), ToastSeconds);
        return report;
    }

    /// <summary>
    /// Writes the report of <paramref name="exception"/>, tells <paramref name="error"/> where it is
    /// and returns <see cref="CrashExitCode"/>.
    /// </summary>
    public int Fail(Exception exception, TextWriter error)
    {
        var path = Write(exception);
        error.WriteLine(path is null
            ? $"Orvanta stopped on an unexpected error: {exception.GetType().Name}: {exception.Message}"
            : $"Orvanta stopped on an unexpected error; a crash report was saved to {path}");
        return CrashExitCode;
    }

    /// <summary>Writes the report and the note for the next start; returns its path, or null when the disk refused.</summary>
    public string? Write(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var now = _clock.GetUtcNow().UtcDateTime;
        try
        {
            Directory.CreateDirectory(Folder);
            var name = string.Create(CultureInfo.InvariantCulture, $"crash-{now:yyyyMMdd-HHmmss-fff}.txt");
            var path = Path.Combine(Folder, name);
            File.WriteAllText(path, Compose(exception, now), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            File.WriteAllText(Path.Combine(Folder, PendingFileName), name);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        _world.Logs.Detach(_recent);
    }

    private string Compose(Exception exception, DateTime now)
    {
        var text = new StringBuilder();
        text.Append("Orvanta crash report\n");
        text.Append(CultureInfo.InvariantCulture, $"Version: {_version}\n");
        text.Append(CultureInfo.InvariantCulture, $"Time: {now:yyyy-MM-dd'T'HH:mm:ss'Z'}\n");
        text.Append(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}\n");
        text.Append(CultureInfo.InvariantCulture, $"Frame: {_world.GameTime.FrameCount}\n");
        text.Append("Folders in the user's home, ids and anything shaped like a ticket are replaced by ~, <user>, <id> and <redacted>.\n\n");
        text.Append("Error:\n").Append(exception).Append("\n\n");
        var lines = _recent.Snapshot();
        text.Append(CultureInfo.InvariantCulture, $"Last {lines.Count} log lines:\n");
        foreach (var line in lines)
        {
            text.Append(Tag(line.Level)).Append(line.Text).Append('\n');
        }
        return PersonalData.Scrub(text.ToString());
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "[Warning] ",
        LogLevel.Error => "[Error] ",
        _ => "[Info] ",
    };

    private static string ShortPath(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile).TrimEnd('/', '\\');
        return home.Length > 1 && path.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception)
        {
            Fail(exception, Console.Error);
        }
    }
}
