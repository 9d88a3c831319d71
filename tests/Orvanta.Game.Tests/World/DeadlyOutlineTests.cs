using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Art;
using Orvanta.Game.Scenes;
using Orvanta.Game.World.Characters;
using Orvanta.Game.World.Pools;
using Orvanta.Game.World.Spawning;
using Xunit.Abstractions;

namespace Orvanta.Game.Tests.World;

/// <summary>
/// Every deadly piece of every world kills where it is drawn: on the 1280×720 window its
/// colliders and the opaque pixels of its pictures part by no more than a few pixels.
/// </summary>
public sealed class DeadlyOutlineTests(ITestOutputHelper output)
{
    /// <summary>Screen pixels per world unit on a 1280×720 window (the camera shows 10 units of height).</summary>
    private const float PixelsPerUnit = 72f;

    /// <summary>How far apart the drawn edge and the deadly edge may be, in screen pixels.</summary>
    private const int Tolerance = 3;

    [Fact]
    public void EveryDeadlyColliderMatchesItsDrawnSilhouette()
    {
        using var game = new GameTestHost(1);
        GameBoot.StartGameScene(game.Runtime);
        game.Step();
        var templates = DeadlyTemplates(game);
        Assert.True(templates.Count >= 28, $"Only {templates.Count} deadly templates found");

        var worst = 0;
        foreach (var template in templates)
        {
            var wall = template.GetComponent<WallPiece>() != null;
            var anchor = template.GetComponent<CaveAnchor>();
            // Walls are checked mirrored too, obstacles also at the sizes the ramp gives them.
            Vector3[] scales = wall ? [Vector3.One, new(-1f, 1f, 1f)]
                : anchor is { ReachByMoving: true } ? [Vector3.One]
                : [Vector3.One, new(1f, 2f, 1f), new(1f, 2.8f, 1f)];
            foreach (var scale in scales)
            {
                var copy = SceneObject.Copy(template, new Vector3(0.37f, 0.21f, 0f));
                copy.Transform.LocalScale = scale;
                var apart = LargestMismatch(copy, wall);
                output.WriteLine($"{template.Name} at scale {scale.X}×{scale.Y}: {apart} px");
                Assert.True(apart <= Tolerance, $"{template.Name} at scale {scale.X}×{scale.Y}: drawn and deadly edges {apart} px apart");
                worst = Math.Max(worst, apart);
                copy.SetActive(false);
            }
        }
        output.WriteLine($"worst: {worst} px");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void WallBandsCoverExactlyTheGroundBetweenTheEdgeAndTheFarSide(bool sky, bool ceiling)
    {
        using var game = new GameTestHost(1);
        var open = ceiling ? -1f : 1f;
        var far = -open * CaveTuning.WallDepth;
        for (var variant = 0; variant < ArtNames.PieceVariants; variant++)
        {
            var wall = CaveTemplates.Wall("Wall", variant, ceiling, sky);
            var bands = new List<PolygonShape2D>();
            wall.GetComponents(bands);
            var edge = PieceOutline.WallEdge(sky, ceiling, variant);
            Assert.InRange(bands.Count, 1, edge.Length - 1);
            for (var x = edge[0].X + 0.013f; x < edge[^1].X; x += 0.031f)
            {
                var segment = 0;
                while (edge[segment + 1].X < x)
                {
                    segment++;
                }
                var (from, to) = (edge[segment], edge[segment + 1]);
                var surface = from.Y + ((to.Y - from.Y) * (x - from.X) / (to.X - from.X));
                foreach (var depth in (float[])[-0.05f, 0.05f, 0.5f, 3f, CaveTuning.WallDepth - 0.05f])
                {
                    var point = new Vector2(x, surface - (open * depth));
                    var inside = depth > 0f && depth < MathF.Abs(surface - far);
                    Assert.True(inside == bands.Exists(b => b.ContainsPoint(point)), $"variant {variant} at {point}: expected inside {inside}");
                }
            }
            wall.SetActive(false);
        }
    }

    /// <summary>The deadly templates of the spawners (both worlds' lists) and of the cave entrance.</summary>
    private static List<SceneObject> DeadlyTemplates(GameTestHost game)
    {
        var found = new List<SceneObject>();
        var poolers = new List<MultipleObjectPooler>();
        game.Runtime.Scenes.FindAll(poolers, includeInactive: true);
        foreach (var pooler in poolers)
        {
            foreach (var entry in pooler.Pool.Concat(pooler.Poolc))
            {
                if (entry.ScenobjToPool is { } template && template.GetComponent<KillsPlayerOnTouch>() != null && !found.Contains(template))
                {
                    found.Add(template);
                }
            }
        }
        var entrance = game.Runtime.Scenes.FindFirst<CaveEntrance>()!;
        found.AddRange(new[] { entrance.CaveCeiling, entrance.CaveFloor, entrance.SkyCeiling, entrance.SkyFloor }.OfType<SceneObject>());
        return found;
    }

    /// <summary>
    /// Over the piece's pictures, on a grid of screen pixels: the largest distance from a pixel
    /// where drawn and deadly disagree to the nearest pixel where the other state holds.
    /// </summary>
    private static int LargestMismatch(SceneObject piece, bool wall)
    {
        var renderers = new List<SpriteDrawer>();
        CollectRenderers(piece, renderers);
        var colliders = new List<Collider2D>();
        piece.GetComponents(colliders);
        colliders.RemoveAll(c => !c.Enabled);
        // A wall's backing is plain solid rock; its surface picture is what has an edge.
        var pictured = wall ? renderers.Where(r => r.SceneObject.Name == "Surface").ToList() : renderers;
        var area = pictured[0].Bounds;
        foreach (var renderer in pictured)
        {
            area.Encapsulate(renderer.Bounds);
        }
        var left = area.Min.X;
        var top = area.Max.Y;
        var width = (int)MathF.Ceiling(area.Size.X * PixelsPerUnit);
        var height = (int)MathF.Ceiling(area.Size.Y * PixelsPerUnit);
        var drawn = new bool[width, height];
        var deadly = new bool[width, height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var point = new Vector2(left + ((x + 0.5f) / PixelsPerUnit), top - ((y + 0.5f) / PixelsPerUnit));
                drawn[x, y] = renderers.Any(r => Opaque(r, point));
                deadly[x, y] = colliders.Any(c => c.ContainsPoint(point));
            }
        }
        var worst = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (drawn[x, y] != deadly[x, y])
                {
                    // A drawn pixel that does not kill needs a deadly one near it, and the other way round.
                    worst = Math.Max(worst, Nearest(drawn[x, y] ? deadly : drawn, x, y, true, Tolerance + 3));
                }
            }
        }
        return worst;
    }

    private static void CollectRenderers(SceneObject piece, List<SpriteDrawer> into)
    {
        var own = new List<SpriteDrawer>();
        piece.GetComponents(own);
        into.AddRange(own);
        for (var i = 0; i < piece.Transform.ChildCount; i++)
        {
            CollectRenderers(piece.Transform.GetChild(i).Owner, into);
        }
    }

    /// <summary>Whether the picture shows an opaque pixel at the world point.</summary>
    private static bool Opaque(SpriteDrawer renderer, Vector2 point)
    {
        if (renderer.Sprite is not { } sprite)
        {
            return false;
        }
        var local = renderer.Transform.ToLocalPoint(new Vector3(point, 0f));
        var rect = renderer.LocalRect;
        var u = (local.X - rect.X) / rect.Width;
        var v = (local.Y - rect.Y) / rect.Height;
        if (u < 0f || u >= 1f || v < 0f || v >= 1f)
        {
            return false;
        }
        var region = sprite.Rect;
        var texel = sprite.Texture.GetPixel((int)(region.X + (u * region.Width)), (int)(region.Y + ((1f - v) * region.Height)));
        return texel.A >= 128;
    }

    /// <summary>Distance in whole pixels (at most <paramref name="reach"/>) to the nearest pixel holding <paramref name="value"/>.</summary>
    private static int Nearest(bool[,] grid, int x, int y, bool value, int reach)
    {
        var best = reach;
        for (var dy = -reach; dy <= reach; dy++)
        {
            for (var dx = -reach; dx <= reach; dx++)
            {
                var xx = x + dx;
                var yy = y + dy;
                if (xx < 0 || yy < 0 || xx >= grid.GetLength(0) || yy >= grid.GetLength(1) || grid[xx, yy] != value)
                {
                    continue;
                }
                best = Math.Min(best, (int)MathF.Ceiling(MathF.Sqrt((dx * dx) + (dy * dy))));
            }
        }
        return best;
    }
}
