using System.Runtime.InteropServices;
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
            host = WindowHost.Open(new RuntimeOptions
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
            // A session logging out or a Ctrl+C in the terminal closes the game as the window's
            // close button does, so what the player did is saved.
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, CloseOnSignal);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, CloseOnSignal);
            backend?.AttachTo(host.Runtime);
            host.Renderer.DrawColliders = options.DebugDraw;
            GameLaunch.Start(host.Runtime, options);
            return host.Run(options.Frames, options.Screenshot);

            void CloseOnSignal(PosixSignalContext context)
            {
                context.Cancel = true;
                host.RequestClose();
            }
        }
    }
}
