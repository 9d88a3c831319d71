using Orvanta.Engine.Rendering;
using Orvanta.Game.Art;

namespace Orvanta.Game.Tests.Art;

public sealed class SeamlessTests
{
    private static readonly ArtLibrary Art = ArtLibrary.Shared;

    public static TheoryData<string> PieceSets => new() { "CaveFloor", "CaveCeiling", "SkyFloor", "SkyCeiling" };

    [Theory]
    [MemberData(nameof(PieceSets))]
    public void AnyPieceJoinsAnyOtherWithoutASeam(string set)
    {
        var pieces = Enumerable.Range(0, ArtNames.PieceWidths.Count).Select(v => Art.Get(set + v).Texture).ToArray();
        var interior = pieces.Max(p => ColumnStep(p, p.Width / 2, (p.Width / 2) + 1));

        foreach (var left in pieces)
        {
            Assert.Equal(ArtNames.PieceHeight, left.Height);
            Assert.Equal(0, left.Width % 128);
            foreach (var right in pieces)
            {
                var joint = ColumnStep(left, left.Width - 1, 0, right);
                Assert.True(joint <= (interior * 1.5f) + 2f, $"{left.Name} → {right.Name}: joint step {joint}, interior step {interior}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(PieceSets))]
    public void SurfacesMeetAtTheJointHeightAndVaryInside(string set)
    {
        var floor = set.EndsWith("Floor", StringComparison.Ordinal);
        var shapes = new List<int[]>();
        for (var v = 0; v < ArtNames.PieceWidths.Count; v++)
        {
            var texture = Art.Get(set + v).Texture;
            var surface = Surface(texture, floor);
            Assert.InRange(surface[0], ArtNames.PieceJoint - 2, ArtNames.PieceJoint + 2);
            Assert.InRange(surface[^1], ArtNames.PieceJoint - 2, ArtNames.PieceJoint + 2);
            Assert.True(surface.Max() - surface.Min() > 25, $"{texture.Name} has a flat outline");
            shapes.Add(surface);
        }
        Assert.NotEqual(shapes[0][..256], shapes[1][..256]);
        Assert.NotEqual(shapes[1][..256], shapes[2][..256]);
    }

    [Theory]
    [InlineData(ArtNames.CaveBackFar)]
    [InlineData(ArtNames.CaveBackMid)]
    [InlineData(ArtNames.SkyBackFar)]
    [InlineData(ArtNames.SkyBackMid)]
    public void BackgroundsRepeatAcrossTheirWidth(string name)
    {
        var texture = Art.Get(name).Texture;
        var interior = ColumnStep(texture, texture.Width / 3, (texture.Width / 3) + 1);
        var wrap = ColumnStep(texture, texture.Width - 1, 0);

        Assert.True(texture.Repeat);
        Assert.True(wrap <= (interior * 1.5f) + 2f, $"{name}: wrap step {wrap}, interior step {interior}");
    }

    /// <summary>Mean colour and alpha difference between a column of one texture and a column of another.</summary>
    private static float ColumnStep(Texture a, int columnA, int columnB, Texture? b = null)
    {
        b ??= a;
        var total = 0f;
        for (var y = 0; y < a.Height; y++)
        {
            var p = a.GetPixel(columnA, y);
            var q = b.GetPixel(columnB, y);
            total += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) + Math.Abs(p.A - q.A);
        }
        return total / a.Height;
    }

    /// <summary>For each column, how far the solid part starts from the open side.</summary>
    private static int[] Surface(Texture texture, bool floor)
    {
        var result = new int[texture.Width];
        for (var x = 0; x < texture.Width; x++)
        {
            var depth = 0;
            while (depth < texture.Height && texture.GetPixel(x, floor ? depth : texture.Height - 1 - depth).A < 128)
            {
                depth++;
            }
            result[x] = depth;
        }
        return result;
    }
}
