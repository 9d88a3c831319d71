/*
 * Installs one pinned version of an npm package into a temporary folder and runs node scripts that
 * load it from there. The install is attempted at most once per process, and its outcome, a folder
 * or the reason there is none, is shared by all callers. A caller checks that outcome first, then
 * hands the folder to RunNodeAsync, which points node's module search at it.
 */
using System.Diagnostics;
using System.Text;

namespace Orvanta.Backend.Tests.HostedSdk;

/// <summary>
/// The hosted service's own JavaScript client library, installed from the npm registry into a
/// folder of its own the first time a test asks for it.
/// </summary>
public static class HostedSdk
{
    public const string Package = "playfab-sdk";
    /// <summary>
    /// The version also names the install folder, so changing it leads to a new install instead of
    /// reusing the old files.
    /// </summary>
    public const string Version = "2.187.251205";

    /// <summary>
    /// Lazy lets one thread run Install while others wait for it. A failure is kept like a success,
    /// so npm is not tried again in the same process.
    /// </summary>
    private static readonly Lazy<(string? Folder, string Problem)> Installed = new(Install);

    /// <summary>The folder whose node_modules holds the library, or null with the reason it could not be installed.</summary>
    public static (string? Folder, string Problem) Folder => Installed.Value;

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Runs node with <paramref name="script"/>; its exit code, standard output and error.</summary>
    public static async Task<(int ExitCode, string Output, string Errors)> RunNodeAsync(string folder, string script,
        IReadOnlyDictionary<string, string> environment, TimeSpan timeout)
    {
        var start = new ProcessStartInfo("node", [script])
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The script may lie outside this folder, where node's walk up the directories would not
        // find the library. The caller's variables are applied afterwards and can override this
        // one.
        start.Environment["NODE_PATH"] = Path.Combine(folder, "node_modules");
        foreach (var (name, value) in environment)
            start.Environment[name] = value;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("node did not start.");
        // Both streams are read from the start, because a child process blocks once it fills a
        // pipe that nobody empties, and would then never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await process.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancelling ends only the wait; node and its children would go on running unless
            // killed here.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"node did not finish within {timeout.TotalSeconds:F0} s.");
        }
        return (process.ExitCode, await output, await errors);
    }

    private static (string? Folder, string Problem) Install()
    {
        var folder = Path.Combine(Path.GetTempPath(), "orvanta-hosted-sdk", Version);
        // A package.json left by an earlier run counts as a finished install, and npm is not
        // started.
        if (File.Exists(Path.Combine(folder, "node_modules", Package, "package.json")))
            return (folder, "");
        Directory.CreateDirectory(folder);
        try
        {
            var start = new ProcessStartInfo("npm", ["install", "--no-audit", "--no-fund", "--no-save", "--prefix", folder, $"{Package}@{Version}"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start) ?? throw new InvalidOperationException("npm did not start.");
            var errors = new StringBuilder();
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is not null)
                {
                    lock (errors)
                    {
                        errors.AppendLine(e.Data);
                    }
                }
            };
            // Output is drained and dropped, since an unread pipe could stall npm.
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
            {
                process.Kill(entireProcessTree: true);
                return (null, "npm did not finish installing the library within 3 minutes.");
            }
            // The timed wait can return before the last error lines have been delivered; this
            // overload also waits for the redirected streams to end, so the message below is
            // complete.
            process.WaitForExit();
            return process.ExitCode == 0
                ? (folder, "")
                : (null, $"npm could not install {Package}@{Version} (exit {process.ExitCode}): {errors.ToString().Trim()}");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            // Process.Start throws this when the npm program cannot be started; it becomes a
            // reason so that the caller can decide between skipping and failing.
            return (null, $"npm is not available: {e.Message}");
        }
    }
}
