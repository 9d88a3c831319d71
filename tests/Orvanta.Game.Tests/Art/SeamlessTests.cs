/*
 * Checks that terrain pieces join in any order, mirrored or not, and that backgrounds wrap without
 * a visible seam. ColumnStep measures how much two columns differ, and a joint passes when its
 * step is close to one between neighbouring columns inside a picture. Surface reads the outline of
 * a piece as depths from the open side, to check where it starts, where it ends and how much it
 * varies.
 */
using Orvanta.Engine.Rendering;
using Orvanta.Game.Art;

namespace Orvanta.Game.Tests.Art;

public sealed class SeamlessTests
{
    private static readonly ArtLibrary Art = ArtLibrary.Shared;

    public static TheoryData<string> PieceSets => new() { "CaveFloor", "CaveCeiling", "SkyFloor", "SkyCeiling" };

    [Theory]
    [MemberData(nameof(PieceSets))]
    public void AnyPieceJoinsAnyOtherMirroredOrNotWithoutASeam(string set)
    {
        var ceiling = set.EndsWith("Ceiling", StringComparison.Ordinal);
        var pieces = Enumerable.Range(0, ArtNames.PieceVariants).Select(v => (Texture: Art.Get(set + v).Texture, Rise: ArtNames.PieceRiseOf(v))).ToArray();
        // The yardstick is the largest step between two neighbouring middle columns among the
        // pieces of the set.
        var interior = pieces.Max(p => ColumnStep(p.Texture, p.Texture.Width / 2, 0, p.Texture, (p.Texture.Width / 2) + 1, ceiling));

        foreach (var left in pieces)
        {
            Assert.Equal(ArtNames.PieceHeight, left.Texture.Height);
            Assert.Equal(0, left.Texture.Width % 128);
            foreach (var right in pieces)
            {
                foreach (var (leftMirrored, rightMirrored) in new[] { (false, false), (true, false), (false, true), (true, true) })
                {
                    // Where they meet, the surfaces stand at the same height: line the rows up by the joint depths.
                    var leftColumn = leftMirrored ? 0 : left.Texture.Width - 1;
                    // A mirrored piece meets its neighbour with the opposite end, so the right one
                    // joins with its last column.
                    var rightColumn = rightMirrored ? right.Texture.Width - 1 : 0;
                    // An unmirrored end lies deeper by the piece's rise. With rises of 30 on the
                    // left and 10 on a mirrored right piece, the shift is 20 rows.
                    var shift = (leftMirrored ? 0 : left.Rise) - (rightMirrored ? right.Rise : 0);
                    var joint = ColumnStep(left.Texture, leftColumn, shift, right.Texture, rightColumn, ceiling);
                    // The added 2 leaves some room when the interior step is near zero; an
                    // interior step of 20 allows 32 at the joint.
                    Assert.True(joint <= (interior * 1.5f) + 2f, $"{left.Texture.Name} → {right.Texture.Name} ({leftMirrored}, {rightMirrored}): joint step {joint}, interior step {interior}");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(PieceSets))]
    public void SurfacesStartAtTheJointEndLowerWhenTheyClimbAndVaryInside(string set)
    {
        var floor = set.EndsWith("Floor", StringComparison.Ordinal);
        var shapes = new List<int[]>();
        for (var v = 0; v < ArtNames.PieceVariants; v++)
        {
            var texture = Art.Get(set + v).Texture;
            var surface = Surface(texture, floor);
            // The opaque rim starts a couple of pixels over the surface line.
            Assert.InRange(surface[0], ArtNames.PieceJoint - 4, ArtNames.PieceJoint + 1);
            // Depth counts from the open side, so a positive rise puts the last column deeper than
            // the first.
            Assert.InRange(surface[^1], ArtNames.PieceJoint + ArtNames.PieceRiseOf(v) - 4, ArtNames.PieceJoint + ArtNames.PieceRiseOf(v) + 1);
            Assert.True(surface.Max() - surface.Min() > 25, $"{texture.Name} has a flat outline");
            shapes.Add(surface);
        }
        for (var v = 1; v < shapes.Count; v++)
        {
            // Equal lengths are compared, so a mere difference in width cannot pass for a
            // different shape.
            Assert.NotEqual(shapes[v - 1][..256], shapes[v][..256]);
        }
    }

    [Theory]
    [InlineData(ArtNames.CaveBackFar)]
    [InlineData(ArtNames.CaveBackMid)]
    [InlineData(ArtNames.SkyBackFar)]
    [InlineData(ArtNames.SkyBackMid)]
    public void BackgroundsRepeatAcrossTheirWidth(string name)
    {
        var texture = Art.Get(name).Texture;
        var interior = ColumnStep(texture, texture.Width / 3, 0, texture, (texture.Width / 3) + 1, ceiling: false);
        // The last column is followed by the first when the picture repeats, so these two are
        // neighbours on screen.
        var wrap = ColumnStep(texture, texture.Width - 1, 0, texture, 0, ceiling: false);

        Assert.True(texture.Repeat);
        Assert.True(wrap <= (interior * 1.5f) + 2f, $"{name}: wrap step {wrap}, interior step {interior}");
    }

    /// <summary>
    /// Mean colour and alpha difference between a column of one texture and a column of another,
    /// the second read <paramref name="shift"/> rows nearer the open side.
    /// </summary>
    private static float ColumnStep(Texture a, int columnA, int shift, Texture b, int columnB, bool ceiling)
    {
        var total = 0f;
        var rows = 0;
        for (var y = 0; y < a.Height; y++)
        {
            // The open side is at the top for floors and at the bottom for ceilings, so the shift
            // changes sign.
            var yb = ceiling ? y + shift : y - shift;
            // Rows shifted outside the second texture are skipped and not counted, so they do not
            // lower the mean.
            if (yb < 0 || yb >= b.Height)
            {
                continue;
            }
            var p = a.GetPixel(columnA, y);
            var q = b.GetPixel(columnB, yb);
            // The four channel differences are added, so one row contributes at most 1020.
            total += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) + Math.Abs(p.A - q.A);
            rows++;
        }
        return total / rows;
    }

    /// <summary>For each column, how far the solid part starts from the open side.</summary>
    private static int[] Surface(Texture texture, bool floor)
    {
        var result = new int[texture.Width];
        for (var x = 0; x < texture.Width; x++)
        {
            var depth = 0;
            // Walks from the open side until alpha reaches 128. A column with nothing solid gives
            // the full height.
            while (depth < texture.Height && texture.GetPixel(x, floor ? depth : texture.Height - 1 - depth).A < 128)
            {
                depth++;
            }
            result[x] = depth;
        }
        return result;
    }
}
