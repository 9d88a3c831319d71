namespace Orvanta.Desktop.Window;

/// <summary>
/// The size to open a remembered window at on the monitor it opens on: as remembered when it
/// fits, else shrunk, keeping its shape, to nine tenths of the monitor (a window sized on a big
/// screen must not open past the edges of a small one).
/// </summary>
public static class WindowFit
{
    public const float MonitorShare = 0.9f;

    public static (int Width, int Height) Within(int width, int height, int monitorWidth, int monitorHeight, int minWidth, int minHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0 || (width <= monitorWidth && height <= monitorHeight))
        {
            return (width, height);
        }
        var scale = MathF.Min(monitorWidth * MonitorShare / width, monitorHeight * MonitorShare / height);
        return (Math.Max(minWidth, (int)MathF.Round(width * scale)), Math.Max(minHeight, (int)MathF.Round(height * scale)));
    }
}
