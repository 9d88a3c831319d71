/*
 * Checks the drawing primitives on small canvases by reading pixels back: soft-edged fills,
 * outlines, periodic noise and the refusal of bad sizes.
 */
using Orvanta.Engine.Rendering;
using Orvanta.Game.Art;

namespace Orvanta.Game.Tests.Art;

public sealed class PixelCanvasTests
{
    [Fact]
    public void CircleCoversItsAreaWithSoftEdges()
    {
        var canvas = new PixelCanvas(64, 64);
        canvas.FillCircle(32, 32, 20, ByteColor.White);

        var coverage = 0f;
        var partial = 0;
        foreach (var p in canvas.Pixels)
        {
            coverage += p.A / 255f;
            if (p.A is > 0 and < 255)
            {
                partial++;
            }
        }
        // Summed alpha measures area: pi times 20 squared is about 1257, and 8 either way is
        // allowed.
        Assert.Equal(MathF.PI * 400f, coverage, 400f * 0.02f);
        Assert.True(partial > 50);
        Assert.Equal(255, canvas[32, 32].A);
        Assert.Equal(0, canvas[2, 2].A);
    }

    [Fact]
    public void PolygonAndOutlineLandWhereExpected()
    {
        var canvas = new PixelCanvas(40, 40);
        canvas.FillPolygon([new(10, 10), new(30, 10), new(30, 30), new(10, 30)], ByteColor.White);
        canvas.Outline(Palette.Outline, 2f);

        Assert.Equal(ByteColor.White, canvas[20, 20]);
        // The square starts at row 10, so a 2 pixel outline covers row 9 fully, fades in row 8 and
        // is gone by row 4.
        Assert.Equal(Palette.Outline, canvas[20, 9]);
        Assert.InRange(canvas[20, 8].A, 1, 254);
        Assert.Equal(0, canvas[20, 4].A);
    }

    [Fact]
    public void PeriodicNoiseRepeats()
    {
        for (var x = 0; x < 64; x += 7)
        {
            // The period is 128, so points that far apart must agree to five decimals.
            Assert.Equal(Noise.Fractal(x, 5f, 16f, 3, 128f, 0f, 3), Noise.Fractal(x + 128, 5f, 16f, 3, 128f, 0f, 3), 5);
        }
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(5000, 10)]
    public void BadSizesAreRefused(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new PixelCanvas(width, height));
    }
}
