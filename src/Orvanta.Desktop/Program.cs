namespace Orvanta.Desktop;

public static class Program
{
    public static int Main(string[] args)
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
        if (options.Headless)
        {
            return HeadlessRun.Run(options, Console.Out);
        }
        return WindowedRun.Run(options, Console.Error);
    }
}
