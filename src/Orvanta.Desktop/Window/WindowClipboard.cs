using Orvanta.Engine.Input;
using Raylib_cs;

namespace Orvanta.Desktop.Window;

/// <summary>The window system's clipboard, read only when a text field pastes.</summary>
public sealed class WindowClipboard : IClipboard
{
    public string? ReadText()
    {
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }
}
