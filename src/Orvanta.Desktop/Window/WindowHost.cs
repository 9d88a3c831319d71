using System.Globalization;
using Orvanta.Desktop.Audio;
using Orvanta.Desktop.Capture;
using Orvanta.Desktop.Rendering;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Input;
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
    private readonly FileLogSink? _logFile;
    private readonly string _scratchFolder;
    private readonly bool _vsync;
    private int _appliedFrameRate = int.MinValue;
    private bool _hadFocus;
    private bool _focused;
    private bool _disposed;
    private volatile bool _closeRequested;

    private WindowHost(Runtime world, bool vsync, FileLogSink? logFile, string scratchFolder)
    {
        _scratchFolder = scratchFolder;
        Runtime = world;
        _vsync = vsync;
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
    /// <see cref="DisplayCheck.HasDisplay()"/> first: without a display this throws.
    /// </summary>
    public static WindowHost Open(RuntimeOptions options, bool vsync = true)
    {
        var world = new Runtime(options);
        world.Logs.Attach(new ConsoleLogSink());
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
        return new WindowHost(world, vsync, logFile, scratch);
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

    /// <summary>Runs until the window closes or the game quits; with <paramref name="frames"/>, stops after that many (saving <paramref name="screenshot"/>).</summary>
    public int Run(int? frames, string? screenshot)
    {
        while (!Raylib.WindowShouldClose() && !Runtime.Application.IsQuitRequested && !_closeRequested)
        {
            var deltaTime = frames is null ? Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime) : CountedFrameTime;
            Step(deltaTime);
            Draw();
            if (frames is { } count && FrameCount >= count)
            {
                if (screenshot is not null)
                {
                    SaveScreenshot(screenshot);
                }
                break;
            }
        }
        return 0;
    }

    /// <summary>One frame of the world: window events, input, the world's frame, audio.</summary>
    public void Step(float deltaTime)
    {
        HandleWindow();
        _input.Read(Runtime.UserInput, CurrentLetterbox);
        Runtime.RunFrame(deltaTime);
        HandleWindowKeys();
        Audio.Pump(Runtime);
        ApplyFrameRate();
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

    private void HandleWindow()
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
        if (Raylib.IsWindowResized() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowFullscreen())
        {
            Runtime.Preferences.SetInt(WidthKey, Raylib.GetScreenWidth());
            Runtime.Preferences.SetInt(HeightKey, Raylib.GetScreenHeight());
        }
    }

    private void ApplyFrameRate()
    {
        if (_vsync)
        {
            return;
        }
        var requested = Runtime.GameTime.RequestedFrameRate;
        if (requested == _appliedFrameRate)
        {
            return;
        }
        _appliedFrameRate = requested;
        Raylib.SetTargetFPS(Math.Max(0, requested));
    }
}
