using System.Numerics;
using Orvanta.Desktop.Rendering;

namespace Orvanta.Desktop.Tests.Rendering;

public class OcclusionGridTests
{
    [Theory]
    // A ceiling band from beyond the top edge hides the first row; a floor band the last; one open rectangle is left between.
    [InlineData(new[] { -10f, -10f, 74f, 20f, -10f, 40f, 74f, 80f }, new[] { 0f, 0.25f, 1f, 0.75f })]
    // Inside the screen a solid part is pulled in before cells count: 4..60 hides only the cells from 16 to 48.
    [InlineData(new[] { 4f, 4f, 60f, 60f }, new[] { 0f, 0f, 1f, 0.25f, 0f, 0.25f, 0.25f, 0.75f, 0.75f, 0.25f, 1f, 0.75f, 0f, 0.75f, 1f, 1f })]
    // Too small to hide a whole cell.
    [InlineData(new[] { 10f, 10f, 30f, 30f }, new[] { 0f, 0f, 1f, 1f })]
    public void What_stays_open_is_the_screen_less_the_cells_solid_parts_wholly_cover(float[] solids, float[] open)
    {
        var grid = new OcclusionGrid();
        grid.Reset(64, 64);
        for (var i = 0; i < solids.Length; i += 4)
        {
            grid.AddSolid(solids[i], solids[i + 1], solids[i + 2], solids[i + 3]);
        }

        var expected = Enumerable.Range(0, open.Length / 4).Select(i => new Vector4(open[i * 4], open[(i * 4) + 1], open[(i * 4) + 2], open[(i * 4) + 3])).ToArray();
        Assert.Equal(expected, grid.Open());
        Assert.Equal(!expected.SequenceEqual([new Vector4(0f, 0f, 1f, 1f)]), grid.Any);
    }

    [Fact]
    public void A_copy_hides_the_same_and_a_reset_opens_the_whole_screen_again_at_its_new_size()
    {
        var grid = new OcclusionGrid();
        grid.Reset(64, 64);
        grid.AddSolid(-1f, -1f, 65f, 65f);
        Assert.Empty(grid.Open());
        var copy = new OcclusionGrid();
        copy.CopyFrom(grid);
        Assert.True(copy.Any);
        Assert.Empty(copy.Open());

        grid.Reset(100, 40);

        Assert.False(grid.Any);
        Assert.Equal([new Vector4(0f, 0f, 1f, 1f)], grid.Open());
    }
}
