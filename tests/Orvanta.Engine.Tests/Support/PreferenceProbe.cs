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
/// </summary>
public static class PreferenceProbe
{
    public const string Switch = "--prefs-probe";

    public static int Main(string[] args)
    {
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
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(typeof(PreferenceProbe).Assembly.Location);
        start.ArgumentList.Add(Switch);
        start.ArgumentList.Add(folder);
        foreach (var request in requests)
        {
            start.ArgumentList.Add(request);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var guard = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(guard.Token);
        Assert.True(process.ExitCode == 0, $"probe failed with {process.ExitCode}: {await errors}");
        return (await output).Split('\n', StringSplitOptions.RemoveEmptyEntries);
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
