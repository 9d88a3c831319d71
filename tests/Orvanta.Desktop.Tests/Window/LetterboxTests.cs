/*
 * Checks how Letterbox.Fit places a 16:9 picture in a window, and how the resulting box maps
 * window pixels to the 1920x1080 canvas and tells picture from bars.
 */
using System.Numerics;
using Orvanta.Desktop.Window;

namespace Orvanta.Desktop.Tests.Window;

public class LetterboxTests
{
    /// <summary>
    /// The tighter side sets the scale. At 1000x1000 the width does: 1000 * 9 / 16 = 562.5 gives
    /// 562, and (1000 - 562) / 2 = 219 is the top bar. At 321x181 the height 180.56 becomes 181, so
    /// sizes are rounded, not cut.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(3840, 2160, 0, 0, 3840, 2160)]
    [InlineData(2560, 1080, 320, 0, 1920, 1080)] // wider: bars left and right
    [InlineData(800, 600, 0, 75, 800, 450)] // taller: bars top and bottom
    [InlineData(1000, 1000, 0, 219, 1000, 562)]
    [InlineData(1281, 720, 0, 0, 1280, 720)] // one spare column: no half-pixel offset
    [InlineData(321, 181, 0, 0, 321, 181)]
    public void The_picture_fills_the_window_as_far_as_its_shape_allows_and_is_centred(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight);

        Assert.Equal((x, y, width, height), (box.X, box.Y, box.Width, box.Height));
        // Rounding up must not push the picture past the window edge.
        Assert.True(box.X + box.Width <= windowWidth && box.Y + box.Height <= windowHeight);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 720)]
    [InlineData(1280, -5)]
    public void A_minimised_window_gets_an_empty_picture_and_pointers_land_nowhere(int windowWidth, int windowHeight)
    {
        var box = Letterbox.Fit(windowWidth, windowHeight);

        Assert.True(box.IsEmpty);
        Assert.False(box.Contains(Vector2.Zero));
        // The canvas starts at 0, so a negative point on both axes lies outside it.
        var mapped = box.WindowToVirtual(new Vector2(10f, 10f));
        Assert.True(mapped.X < 0f && mapped.Y < 0f);
    }

    /// <summary>
    /// Subtract the bar, then divide by the scale; nothing is clamped. At 2560x1080 the scale is 1,
    /// so 100 - 320 = -220. At 800x600 one window pixel is 2.4 canvas points, so (20 - 75) * 2.4 =
    /// -132.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 0f, 0f, 0f)]
    [InlineData(1280, 720, 640f, 360f, 960f, 540f)]
    [InlineData(1280, 720, 1280f, 720f, 1920f, 1080f)]
    [InlineData(2560, 1080, 320f, 0f, 0f, 0f)]
    [InlineData(2560, 1080, 1280f, 540f, 960f, 540f)]
    [InlineData(2560, 1080, 100f, 540f, -220f, 540f)] // on the left bar: left of the canvas
    [InlineData(800, 600, 400f, 75f, 960f, 0f)]
    [InlineData(800, 600, 400f, 525f, 960f, 1080f)]
    [InlineData(800, 600, 400f, 20f, 960f, -132f)] // on the top bar: above the canvas
    public void Window_pixels_map_to_canvas_points_through_the_bars(int windowWidth, int windowHeight, float wx, float wy, float cx, float cy)
    {
        var mapped = Letterbox.Fit(windowWidth, windowHeight).WindowToVirtual(new Vector2(wx, wy));

        Assert.Equal(cx, mapped.X, 0.01f);
        Assert.Equal(cy, mapped.Y, 0.01f);
    }

    /// <summary>
    /// The near edge belongs to the picture and the far edge does not: with x = 320 and width 1920,
    /// 320 is inside and 2240 outside.
    /// </summary>
    [Theory]
    [InlineData(2560, 1080, 319f, 500f, false)]
    [InlineData(2560, 1080, 320f, 500f, true)]
    [InlineData(2560, 1080, 2239f, 500f, true)]
    [InlineData(2560, 1080, 2240f, 500f, false)]
    [InlineData(800, 600, 400f, 74f, false)]
    [InlineData(800, 600, 400f, 75f, true)]
    public void Only_the_picture_holds_the_pointer_not_the_bars(int windowWidth, int windowHeight, float wx, float wy, bool inside) =>
        Assert.Equal(inside, Letterbox.Fit(windowWidth, windowHeight).Contains(new Vector2(wx, wy)));

    [Fact]
    public void A_virtual_screen_without_size_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Letterbox.Fit(1280, 720, 0, 1080));
}
