using Orvanta.Desktop.Online;
using Orvanta.Desktop.Window;
using Orvanta.Engine.Device;
using Orvanta.Engine.Scripting;

namespace Orvanta.Desktop;

public static class Program
{
    /// <summary>Exit code when the data folder cannot be made: nothing could be kept, so the game does not start.</summary>
    public const int DataFolderExitCode = 4;

    public static async Task<int> Main(string[] args)
    {
        ParentConsole.Attach();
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
        if (options.Version)
        {
            Console.WriteLine(GameVersion.Line);
            return 0;
        }
        if (options.ListVehicles)
        {
            VehicleList.Write(Console.Out);
            return 0;
        }
        Script? script = null;
        if (options.Script is { } path)
        {
            try
            {
                script = Script.Load(path);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine(e.Message);
                return ScriptRunner.FailureExitCode;
            }
        }
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }
        try
        {
            ApplicationInfo.CreateDataFolder(ApplicationInfo.ResolveDataFolder(options.DataDir));
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"{e.Message} Choose another folder with --data-dir.");
            return DataFolderExitCode;
        }
        // The headless line on standard output is the tool's answer; start-up talk goes to the error stream.
        // The backend starts beside the window and the scene load.
        await using var backend = new BackendStart(options, Console.Error);
        return options.Headless
            ? HeadlessRun.Run(options, Console.Out, backend, script, Console.Error)
            : WindowedRun.Run(options, Console.Out, Console.Error, backend, script);
    }
}
