using Orvanta.Desktop.Online;
using Orvanta.Desktop.Window;

namespace Orvanta.Desktop;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }
        // The headless line on standard output is the tool's answer; start-up talk goes to the error stream.
        await using var backend = await BackendLink.ConnectAsync(options, Console.Error);
        return options.Headless
            ? HeadlessRun.Run(options, Console.Out, backend)
            : WindowedRun.Run(options, Console.Error, backend);
    }
}
