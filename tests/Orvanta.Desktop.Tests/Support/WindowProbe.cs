using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Orvanta.Desktop.Tests.Support;

/// <summary>
/// Runs a test that opens a window inside this process in a child process of its own instead:
/// the test assembly doubles as the program "--window-probe TYPE METHOD", which calls that test
/// method again, and there the body runs. The native window and GL stack then starts from a
/// clean process every time and, should it ever fall over, fails that one test with its output
/// instead of taking the whole test run down with it.
/// </summary>
public static class WindowProbe
{
    public const string Switch = "--window-probe";

    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(2);

    private static bool s_inProbe;

    public static async Task<int> Main(string[] args)
    {
        if (args.Length != 3 || args[0] != Switch)
        {
            Console.Error.WriteLine($"usage: {Switch} TYPE METHOD");
            return 2;
        }
        var type = typeof(WindowProbe).Assembly.GetType(args[1], throwOnError: true)!;
        var method = type.GetMethod(args[2], BindingFlags.Public | BindingFlags.Instance)
            ?? throw new MissingMethodException(args[1], args[2]);
        s_inProbe = true;
        try
        {
            await (Task)method.Invoke(Activator.CreateInstance(type), null)!;
            return 0;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            return 1;
        }
    }

    /// <summary>Runs <paramref name="body"/> here when this is the probe, else the calling test in a new probe process.</summary>
    public static async Task InOwnProcess<TTests>(Action body, [CallerMemberName] string test = "")
    {
        if (s_inProbe)
        {
            body();
            return;
        }
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in (string[])["exec", typeof(WindowProbe).Assembly.Location, Switch, typeof(TTests).FullName!, test])
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(s_limit))
        {
            try
            {
                await process.WaitForExitAsync(limit.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
        }
        Assert.True(process.ExitCode == 0, $"the window probe of {test} ended with exit code {process.ExitCode}:\n{await errors}\n{await output}");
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
