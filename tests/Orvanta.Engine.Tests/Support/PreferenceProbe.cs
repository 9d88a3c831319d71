using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Storage;

namespace Orvanta.Engine.Tests.Support;

/// <summary>
/// Entry point of the test assembly when run as a program: "--prefs-probe DIR kind:key ..."
/// opens a fresh preference store on DIR in this new process and prints one line
/// "kind:key=value" per request, so tests can prove that saved values survive the process.
/// "--prefs-save-and-end DIR exit|crash KEY VALUE" stores the int, hands it to a background
/// save and ends the process at once, by exiting or by an unhandled exception.
/// </summary>
public static class PreferenceProbe
{
    public const string Switch = "--prefs-probe";
    public const string SaveAndEndSwitch = "--prefs-save-and-end";

    public static int Main(string[] args)
    {
        if (args.Length == 5 && args[0] == SaveAndEndSwitch)
        {
            var saving = new PreferenceStore(args[1], new DebugConsole(new ConsoleLogSink(Console.Error)));
            saving.SetInt(args[3], int.Parse(args[4], CultureInfo.InvariantCulture));
            saving.SaveInBackground();
            if (args[2] == "crash")
            {
                throw new InvalidOperationException("The probe crashes on purpose right after a background save.");
            }
            Environment.Exit(0);
        }

        if (args.Length < 2 || args[0] != Switch)
        {
            Console.Error.WriteLine($"usage: {Switch} DIR kind:key ...");
            return 2;
        }

        var store = new PreferenceStore(args[1], new DebugConsole(new ConsoleLogSink(Console.Error)));
        foreach (var request in args.AsSpan(2))
        {
            var separator = request.IndexOf(':', StringComparison.Ordinal);
            var kind = request[..separator];
            var key = request[(separator + 1)..];
            var value = kind switch
            {
                "int" => store.GetInt(key, -1).ToString(CultureInfo.InvariantCulture),
                "float" => store.GetFloat(key, -1f).ToString(CultureInfo.InvariantCulture),
                "string" => JsonSerializer.Serialize(store.GetString(key, "<absent>")),
                "bool" => store.GetBool(key, true) ? "true" : "false",
                _ => "<unknown kind>",
            };
            Console.Out.WriteLine($"{request}={value}");
        }

        return 0;
    }

    /// <summary>Runs the probe in a child process and returns its standard output lines.</summary>
    public static async Task<string[]> RunAsync(string folder, params string[] requests)
    {
        var (exitCode, output, errors) = await RunChildAsync([Switch, folder, .. requests]);
        Assert.True(exitCode == 0, $"probe failed with {exitCode}: {errors}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Runs the save-and-end probe in a child process; returns its exit code.</summary>
    public static async Task<int> SaveAndEndAsync(string folder, string how, string key, int value)
    {
        var (exitCode, _, _) = await RunChildAsync([SaveAndEndSwitch, folder, how, key, value.ToString(CultureInfo.InvariantCulture)]);
        return exitCode;
    }

    private static async Task<(int ExitCode, string Output, string Errors)> RunChildAsync(string[] arguments)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(PreferenceProbe).Assembly.Location);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(guard.Token);
        return (process.ExitCode, await output, await errors);
    }

    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
