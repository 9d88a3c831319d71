using System.Runtime.InteropServices;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Desktop.Window;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Input;
using Raylib_cs;

namespace Orvanta.Desktop.Tests.Window;

/// <summary>A click whose press and release reach the window back to back, as a touchpad tap or a synthetic click sends them.</summary>
public partial class QuickClickTests
{
    [X11DisplayFact]
    public Task A_press_and_release_in_one_poll_reach_the_engine_as_one_click() => WindowProbe.InOwnProcess<QuickClickTests>(ClickInOnePoll);

    private static void ClickInOnePoll()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(320, 180, "quick click test");
        // A window an earlier test opened hidden leaves that wish behind, and a hidden window gets no clicks.
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        var display = XOpenDisplay(null);
        try
        {
            Assert.NotEqual(0, display);
            var logs = new DebugConsole();
            var lines = new MemoryLogSink();
            logs.Attach(lines);
            MouseButtonHook.Install(logs);
            Assert.True(MouseButtonHook.IsInstalled, string.Join("; ", lines.TextsAt(LogLevel.Info)));
            for (var i = 0; i < 3; i++)
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
            }
            var position = Raylib.GetWindowPosition();
            XTestFakeMotionEvent(display, -1, (int)position.X + 160, (int)position.Y + 90, 0);
            XSync(display, 0);
            Raylib.PollInputEvents();
            MouseButtonHook.Take();

            // Both edges are queued before the window next looks, so they arrive in one poll.
            XTestFakeButtonEvent(display, 1, 1, 0);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XSync(display, 0);
            var mapper = new InputMapper();
            var input = new InputState();
            // Delivery to the window's own connection is not instant; poll until it has come, within a bound.
            for (var poll = 0; poll < 500 && !SawClick(); poll++)
            {
                Thread.Sleep(10);
            }

            bool SawClick()
            {
                Raylib.PollInputEvents();
                mapper.Read(input, Letterbox.Fit(320, 180));
                input.Latch();
                return input.WasPointerPressed(PointerButton.Left);
            }

            Assert.True(input.WasPointerPressed(PointerButton.Left), "the press never reached the engine");
            Assert.False(Raylib.IsMouseButtonDown(MouseButton.Left));
            input.Latch();
            Assert.True(input.WasPointerReleased(PointerButton.Left));
            Assert.False(input.IsPointerHeld(PointerButton.Left));
        }
        finally
        {
            if (display != 0)
            {
                XCloseDisplay(display);
            }
            Raylib.CloseWindow();
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
}
