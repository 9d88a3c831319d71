/*
 * Carries out the script commands that need the desktop program: switching the autopilot through
 * the run's tally, and saving the window's picture. Failures to save come back as text, so a
 * script can report them.
 */
using Orvanta.Desktop.Window;
using Orvanta.Engine.Scripting;
using Orvanta.Game.World.Autopilot;

namespace Orvanta.Desktop;

/// <summary>What a script reaches beyond the world: the game's autopilot, and the window's screen when there is one.</summary>
public sealed class DesktopScriptHost : IScriptHost
{
    public const string HeadlessScreenshotMessage = "a headless run draws nothing to save; run the script in the window (without --headless) for screenshots";

    private readonly RunTally _tally;
    /// <summary>
    /// Null in a run without a window; SaveScreenshot then answers with the headless message.
    /// </summary>
    private readonly WindowHost? _window;

    public DesktopScriptHost(RunTally tally, WindowHost? window)
    {
        _tally = tally;
        _window = window;
    }

    public void SetAutopilot(bool on) => AutopilotSwitch.Set(_tally, on);

    /// <summary>
    /// Returns null on success, otherwise the reason as text. Only file and path errors are turned
    /// into text; other exceptions pass through to the caller.
    /// </summary>
    public string? SaveScreenshot(string path)
    {
        if (_window is null)
        {
            return HeadlessScreenshotMessage;
        }
        try
        {
            _window.SaveScreenshot(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return "the screenshot cannot be saved: " + ex.Message;
        }
    }
}
