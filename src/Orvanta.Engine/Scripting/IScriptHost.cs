namespace Orvanta.Engine.Scripting;

/// <summary>What a script needs from the program running it beyond the world itself.</summary>
public interface IScriptHost
{
    /// <summary>Lets the game's stand-in player fly, or stops it.</summary>
    void SetAutopilot(bool on);

    /// <summary>Saves what the screen shows now as a PNG; null when saved, otherwise why it could not be.</summary>
    string? SaveScreenshot(string path);
}
