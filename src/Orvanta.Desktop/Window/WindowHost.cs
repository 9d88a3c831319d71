using System.Globalization;
using Orvanta.Desktop.Audio;
using Orvanta.Desktop.Capture;
using Orvanta.Desktop.Rendering;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
using Orvanta.Engine.Scripting;
using Raylib_cs;

namespace Orvanta.Desktop.Window;

/// <summary>
/// The game in a resizable window: each frame reads the devices into the world's input, runs
/// the world's frame, feeds the audio device and draws the world through the letterboxed
/// 16:9 virtual screen. F3 shows the colliders over the art, F11 switches full screen, F12
/// saves a screenshot.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int MinWidth = 320;
    public const int MinHeight = 180;
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";

    /// <summary>Longest frame the world is told about, so a stall does not become one huge step.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>Frame length of a counted run (<c>--frames</c>), so it replays the same way on any machine.</summary>
    public const float CountedFrameTime = 1f / 60f;

    public const string WindowTitle = "Orvanta";

    private readonly InputMapper _input = new();
    private readonly FramePacer _pacer = new();
    private readonly FileLogSink? _logFile;
    private readonly string _scratchFolder;
    private bool _resized;
    private bool _hadFocus;
    private bool _focused;
    private bool _disposed;
    private volatile bool _closeRequested;

    private WindowHost(Runtime world, FileLogSink? logFile, string scratchFolder)
    {
        _scratchFolder = scratchFolder;
        Runtime = world;
        _logFile = logFile;
        Renderer = new SceneRenderer();
        Audio = AudioOutput.Open(world.Logs);
        Audio.Attach(world);
    }

    public Runtime Runtime { get; }

    public SceneRenderer Renderer { get; }

    public AudioOutput Audio { get; }

    /// <summary>Frames run since the window opened.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Where the virtual screen sits in the window right now.</summary>
    public static Letterbox CurrentLetterbox => Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    /// <summary>
    /// Makes the world and opens its window at the size the preferences remember. Check
    /// <see cref="DisplayCheck.HasDisplay()"/> first: without a display this throws. The log goes
    /// to <paramref name="log"/>, standard output unless told otherwise.
    /// </summary>
    public static WindowHost Open(RuntimeOptions options, bool vsync = true, TextWriter? log = null)
    {
        var world = new Runtime(options);
        world.Logs.Attach(new ConsoleLogSink(log));
        FileLogSink? logFile = null;
        try
        {
            logFile = new FileLogSink(Path.Combine(world.Application.DataFolder, FileLogSink.DefaultFileName));
            world.Logs.Attach(logFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            world.Logs.Warning($"The log file could not be opened ({ex.Message}); logging to the console only.");
        }
        var width = Math.Clamp(world.Preferences.GetInt(WidthKey, DefaultWidth), MinWidth, 16384);
        var height = Math.Clamp(world.Preferences.GetInt(HeightKey, DefaultHeight), MinHeight, 16384);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0));
        // Raylib saves its own F12 picture as screenshotNNN.png in the folder it starts in, restarting
        // the number each launch; a scratch folder, removed at close, keeps those out of the player's way.
        var scratch = Directory.CreateTempSubdirectory("orvanta-window-").FullName;
        var startFolder = Environment.CurrentDirectory;
        Environment.CurrentDirectory = scratch;
        try
        {
            Raylib.InitWindow(width, height, WindowTitle);
        }
        finally
        {
            Environment.CurrentDirectory = startFolder;
        }
        if (!Raylib.IsWindowReady())
        {
            DeleteScratch(scratch);
            logFile?.Dispose();
            world.Dispose();
            throw new InvalidOperationException("Orvanta could not open a window: the graphics system refused it.");
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        FitToMonitor();
        // Escape pauses the game; it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Frames are paced by the host itself, so the cap holds whether or not the driver honours v-sync.
        Raylib.SetTargetFPS(0);
        WindowIcon.Apply();
        world.UserInput.Clipboard = new WindowClipboard();
        MouseButtonHook.Install(world.Logs);
        return new WindowHost(world, logFile, scratch);
    }

    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        var (width, height) = WindowFit.Within(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), monitorWidth, monitorHeight, MinWidth, MinHeight);
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight())
        {
            return;
        }
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition((monitorWidth - width) / 2, (monitorHeight - height) / 2);
    }

    /// <summary>
    /// Ends <see cref="Run"/> after the current frame, as closing the window would (so the game
    /// saves on the way out). Safe to call from any thread, such as a signal handler's.
    /// </summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Runs until the window closes or the game quits; with <paramref name="frames"/>, stops after
    /// that many (saving <paramref name="screenshot"/>). With <paramref name="script"/> the script is
    /// the only input device and every frame is 1/60 s, so the run plays as it does headless; it
    /// stops when the script ends (unless <paramref name="frames"/> goes on) or fails, which gives
    /// the script failure exit code.
    /// </summary>
    public int Run(int? frames, string? screenshot, ScriptRunner? script = null)
    {
        while (!Raylib.WindowShouldClose() && !Runtime.Application.IsQuitRequested && !_closeRequested)
        {
            if (script is not null)
            {
                script.BeforeFrame();
                if (script.Failure is not null)
                {
                    return ScriptRunner.FailureExitCode;
                }
                if ((script.IsDone && frames is null) || Runtime.Application.IsQuitRequested)
                {
                    break;
                }
            }
            var counted = frames is not null || script is not null;
            var deltaTime = counted ? CountedFrameTime : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
            if (Runtime.FrameDriver is { } driver)
            {
                var runs = Math.Max(1, driver.FramesPerShownFrame);
                for (var i = 0; i < runs; i++)
                {
                    Step(driver.NextFrameTime, readDevices: script is null && i == 0);
                }
            }
            else
            {
                Step(deltaTime, readDevices: script is null);
            }
            Draw();
            if (frames is { } count && FrameCount >= count)
            {
                if (screenshot is not null)
                {
                    SaveScreenshot(screenshot);
                }
                break;
            }
            WaitForNextFrame();
        }
        return 0;
    }

    /// <summary>
    /// Waits out the rest of the frame's slot at the display's rate, polling the devices about
    /// every millisecond meanwhile, so a click that goes down and up inside one frame is still seen.
    /// </summary>
    private void WaitForNextFrame()
    {
        var rate = FramePacer.CapFor(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()), Runtime.GameTime.RequestedFrameRate);
        var until = Raylib.GetTime() + _pacer.WaitAfterFrame(Raylib.GetTime(), rate);
        while (true)
        {
            var left = until - Raylib.GetTime();
            if (left <= 0.0)
            {
                return;
            }
            if (left > 0.0015)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }
            Raylib.PollInputEvents();
            _input.Sample();
            _resized |= Raylib.IsWindowResized();
        }
    }

    /// <summary>
    /// One frame of the world: window events, input, the world's frame, audio. Without
    /// <paramref name="readDevices"/> the keyboard, mouse, gamepad and focus are left alone: a
    /// script writes the input instead.
    /// </summary>
    public void Step(float deltaTime, bool readDevices = true)
    {
        if (readDevices)
        {
            HandleFocus();
            _input.Read(Runtime.UserInput, CurrentLetterbox);
        }
        HandleResize();
        Runtime.RunFrame(deltaTime);
        HandleWindowKeys();
        Audio.Pump(Runtime);
        FrameCount++;
    }

    /// <summary>F3, F11 and F12 read through the engine's input, so a tap shorter than a frame still counts.</summary>
    private void HandleWindowKeys()
    {
        if (Runtime.UserInput.WasKeyPressed(Key.F3))
        {
            Renderer.DrawColliders = !Renderer.DrawColliders;
        }
        if (Runtime.UserInput.WasKeyPressed(Key.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }
        if (Runtime.UserInput.WasKeyPressed(Key.F12))
        {
            SaveScreenshot(Path.Combine(Runtime.Application.DataFolder, "screenshots",
                string.Create(CultureInfo.InvariantCulture, $"orvanta-{FrameCount}.png")));
        }
    }

    /// <summary>Draws the world's current state into the window.</summary>
    public void Draw()
    {
        var letterbox = CurrentLetterbox;
        Renderer.Render(Runtime, letterbox);
        Raylib.BeginDrawing();
        Renderer.Present(letterbox);
        Raylib.EndDrawing();
    }

    /// <summary>Saves the virtual screen as a 1280×720 PNG and logs where.</summary>
    public void SaveScreenshot(string path)
    {
        Screenshot.Save(Renderer, path);
        Runtime.Logs.Info($"Screenshot saved to {Path.GetFullPath(path)}");
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Runtime.Dispose();
        Renderer.Dispose();
        Audio.Dispose();
        Raylib.CloseWindow();
        _logFile?.Dispose();
        DeleteScratch(_scratchFolder);
    }

    private static void DeleteScratch(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover folder in the temp area is harmless.
        }
    }

    private void HandleFocus()
    {
        var focused = Raylib.IsWindowFocused();
        // Only a focus the window really had can be lost; a display without a window manager never gives one.
        if (focused && !_hadFocus)
        {
            _hadFocus = true;
            _focused = true;
        }
        else if (_hadFocus && focused != _focused)
        {
            _focused = focused;
            if (!focused)
            {
                Runtime.UserInput.ReleaseAll();
            }
            Runtime.SetApplicationPaused(!focused);
        }
    }

    private void HandleResize()
    {
        var resized = _resized || Raylib.IsWindowResized();
        _resized = false;
        if (resized && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowFullscreen())
        {
            Runtime.Preferences.SetInt(WidthKey, Raylib.GetScreenWidth());
            Runtime.Preferences.SetInt(HeightKey, Raylib.GetScreenHeight());
        }
    }
}
