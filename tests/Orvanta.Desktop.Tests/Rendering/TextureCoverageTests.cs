/*
 * Checks how TextureCoverage splits a picture into plain, opaque and mixed boxes, given as
 * fractions of its width and height. The theory compares exact boxes for a half-filled picture,
 * while the fact draws a soft disc and tests rules that must hold wherever the boxes fall. Boxes
 * turns the flat numbers of the test data into vectors, and Inside decides which texels a box
 * covers.
 */
using System.Numerics;
using Orvanta.Desktop.Rendering;
using Orvanta.Engine.Rendering;

namespace Orvanta.Desktop.Tests.Rendering;

public class TextureCoverageTests
{
    private static readonly ByteColor Solid = new(200, 60, 90);

    [Theory]
    // One colour on the left half, clear right half: the cells whose samples reach across the border are mixed.
    [InlineData(false, false, new[] { 0f, 0f, 0.25f, 1f }, new float[0], new[] { 0.25f, 0f, 0.75f, 1f })]
    // Shaded from column to column, the solid cells are not plain.
    [InlineData(false, true, new float[0], new[] { 0f, 0f, 0.25f, 1f }, new[] { 0.25f, 0f, 0.75f, 1f })]
    // Wrapped round, the outer cells also reach the other side.
    [InlineData(true, false, new float[0], new float[0], new[] { 0f, 0f, 1f, 1f })]
    public void Cells_are_solid_only_where_every_sample_reaching_them_is(bool wraps, bool shaded, float[] plain, float[] opaque, float[] mixed)
    {
        const int width = 64, height = 32;
        var pixels = new ByteColor[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width / 2; x++)
            {
                // The largest x here is 31, so the green value stops at 124 and does not wrap
                // round in the byte.
                pixels[x + (y * width)] = shaded ? Solid with { G = (byte)(x * 4) } : Solid;
            }
        }

        var coverage = TextureCoverage.Of(pixels, width, height, wraps);

        Assert.Equal(Boxes(plain), coverage.Plain);
        // PlainColors runs parallel to Plain, one colour for each box, so without plain boxes it
        // must be empty too.
        Assert.Equal(plain.Length == 0 ? [] : [Solid], coverage.PlainColors);
        Assert.Equal(Boxes(opaque), coverage.Opaque);
        Assert.Equal(Boxes(mixed), coverage.Mixed);
    }

    [Fact]
    public void Every_visible_texel_is_drawn_once_and_no_solid_part_samples_a_see_through_or_other_coloured_one()
    {
        const int width = 96, height = 80;
        var pixels = new ByteColor[width * height];
        // A disc with a soft rim, one colour on its left and shaded on its right, and a faint speck.
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var distance = Vector2.Distance(new Vector2(x, y), new Vector2(44f, 40f));
                // Alpha falls by 40 for each texel of distance near the rim: 0 at distance 40, 40
                // at 39, and a full 255 from 33.625 inwards.
                var alpha = Math.Clamp((40f - distance) * 40f, 0f, 255f);
                var color = x < 44 ? Solid : Solid with { B = (byte)(x * 2) };
                pixels[x + (y * width)] = color.WithAlpha((byte)alpha);
            }
        }
        // The speck lies outside the disc, and its alpha of 3 is low enough to be lost if faint
        // texels were taken for clear ones.
        pixels[90 + (5 * width)] = Solid.WithAlpha(3);

        var coverage = TextureCoverage.Of(pixels, width, height, wraps: false);

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The count goes over the three kinds together, so an overlap between a plain and
                // a mixed box is caught as well. A clear texel may be in one part or in none.
                var parts = new[] { coverage.Plain, coverage.Opaque, coverage.Mixed }.Sum(kind => kind.Count(box => Inside(box, x, y, width, height)));
                Assert.True(parts <= 1, $"texel {x},{y} is in {parts} parts");
                if (pixels[x + (y * width)].A != 0)
                {
                    Assert.True(parts == 1, $"visible texel {x},{y} is in no part");
                }
            }
        }
        // A smooth sample inside a solid part reads at most a texel past it.
        for (var i = 0; i < coverage.Plain.Length + coverage.Opaque.Length; i++)
        {
            var box = i < coverage.Plain.Length ? coverage.Plain[i] : coverage.Opaque[i - coverage.Plain.Length];
            // The loops go one texel beyond the box on each side. A box from 0 to 0.25 of the
            // width covers columns 0 to 23 and is checked from -1 to 24, with -1 clamped to 0 as
            // the picture does not wrap.
            for (var y = (int)(box.Y * height) - 1; y <= (int)(box.W * height); y++)
            {
                for (var x = (int)(box.X * width) - 1; x <= (int)(box.Z * width); x++)
                {
                    var texel = pixels[Math.Clamp(x, 0, width - 1) + (Math.Clamp(y, 0, height - 1) * width)];
                    Assert.Equal(255, texel.A);
                    if (i < coverage.Plain.Length)
                    {
                        Assert.Equal(coverage.PlainColors[i], texel);
                    }
                }
            }
        }
        // Without solid boxes the loop above would check nothing and still pass.
        Assert.NotEmpty(coverage.Plain);
        Assert.NotEmpty(coverage.Opaque);
    }

    /// <summary>
    /// Takes four numbers to a box in the order left, top, right, bottom; an empty array gives no
    /// boxes.
    /// </summary>
    private static Vector4[] Boxes(float[] values) =>
        Enumerable.Range(0, values.Length / 4).Select(i => new Vector4(values[i * 4], values[(i * 4) + 1], values[(i * 4) + 2], values[(i * 4) + 3])).ToArray();

    /// <summary>
    /// Left and top edges belong to the box, right and bottom ones do not, so a texel on the edge
    /// shared by two boxes counts once.
    /// </summary>
    private static bool Inside(Vector4 box, int x, int y, int width, int height) =>
        x >= box.X * width && x < box.Z * width && y >= box.Y * height && y < box.W * height;
}
