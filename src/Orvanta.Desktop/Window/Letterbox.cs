using System.Numerics;

namespace Orvanta.Desktop.Window;

/// <summary>
/// Where the fixed-size virtual screen sits inside the window: scaled as large as fits, keeping
/// its aspect, centred, with black bars on the two sides that are left over. Whole pixels, so
/// the picture is not smeared across half a pixel.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, float Scale)
{
    public const int VirtualWidth = 1920;
    public const int VirtualHeight = 1080;

    /// <summary>The viewport for a window of the given size (a minimised, zero-sized window gives an empty one).</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight, int virtualWidth = VirtualWidth, int virtualHeight = VirtualHeight)
    {
        if (virtualWidth <= 0 || virtualHeight <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(virtualWidth), $"A virtual screen needs a positive size, not {virtualWidth}×{virtualHeight}.");
        }
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return new Letterbox(0, 0, 0, 0, 0f);
        }
        var scale = MathF.Min((float)windowWidth / virtualWidth, (float)windowHeight / virtualHeight);
        var width = Math.Min(windowWidth, (int)MathF.Round(virtualWidth * scale));
        var height = Math.Min(windowHeight, (int)MathF.Round(virtualHeight * scale));
        return new Letterbox((windowWidth - width) / 2, (windowHeight - height) / 2, width, height, scale);
    }

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>A window pixel as a virtual-screen point; points on the bars fall outside 0..virtual size.</summary>
    public Vector2 WindowToVirtual(Vector2 window, int virtualWidth = VirtualWidth, int virtualHeight = VirtualHeight)
    {
        if (IsEmpty)
        {
            return new Vector2(-1f, -1f);
        }
        return new Vector2(
            (window.X - X) * virtualWidth / Width,
            (window.Y - Y) * virtualHeight / Height);
    }

    /// <summary>True when the window pixel lies on the picture, not on a bar.</summary>
    public bool Contains(Vector2 window) =>
        !IsEmpty && window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;
}
