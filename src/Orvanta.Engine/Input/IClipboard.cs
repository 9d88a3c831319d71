namespace Orvanta.Engine.Input;

/// <summary>The system clipboard, as the device layer reaches it; text fields paste from it.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? ReadText();
}
