using Orvanta.Desktop.Online;
using Orvanta.Desktop.Window;
using Orvanta.Engine.Hosting;

namespace Orvanta.Desktop;

/// <summary>The normal start: the game in a window, or a clear message when no window can be opened.</summary>
public static class WindowedRun
{
    public static int Run(CommandLine options, TextWriter error, BackendLink? backend = null)
    {
        if (!DisplayCheck.HasDisplay())
        {
            error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }
        WindowHost host;
        try
        {
            host = WindowHost.Open(new WorldOptions
            {
                DataFolder = options.DataDir,
                Seed = options.Seed,
                Offline = options.Offline,
                ThrowOnHookFailure = false,
            }, vsync: !options.NoVsync);
        }
        catch (InvalidOperationException ex)
        {
            error.WriteLine(ex.Message);
            return DisplayCheck.NoDisplayExitCode;
        }
        using (host)
        {
            backend?.AttachTo(host.World);
            GameLaunch.Start(host.World, options);
            return host.Run(options.Frames, options.Screenshot);
        }
    }
}
