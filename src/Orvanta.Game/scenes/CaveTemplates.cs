using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Art;
using Orvanta.Game.World.Characters;
using Orvanta.Game.World.Effects;
using Orvanta.Game.World.Pickups;
using Orvanta.Game.World.Pools;
using Orvanta.Game.World.Scenery;
using Orvanta.Game.World.Spawning;

namespace Orvanta.Game.Scenes;

/// <summary>The templates of the pieces that scroll past: walls, obstacles, coin rows and the speed bonus.</summary>
public static class CaveTemplates
{
    /// <summary>
    /// A ceiling or floor piece: the surface picture, with plain rock (or cloud) behind it
    /// reaching deep into the wall. Its deadly outline follows the drawn edge, one convex band
    /// per stretch of the simplified edge; a disabled box spans the piece for its size.
    /// </summary>
    public static SceneObject Wall(string name, int variant, bool ceiling, bool sky)
    {
        var scale = 1f / ArtNames.PiecePixelsPerUnit;
        var width = ArtNames.PieceWidth(variant) * scale;
        var open = ceiling ? -1f : 1f;
        var wall = Piece(name, "Ground");
        var surfaceArt = sky ? (ceiling ? ArtNames.SkyCeiling(variant) : ArtNames.SkyFloor(variant)) : (ceiling ? ArtNames.CaveCeiling(variant) : ArtNames.CaveFloor(variant));
        var plain = (sky ? Palette.CloudBody : Palette.RockBody).ToColor();
        var surface = wall.CreateChild("Surface");
        var surfaceRenderer = surface.AddComponent<SpriteDrawer>();
        surfaceRenderer.Sprite = SceneArt.Sprite(surfaceArt, plain, ArtNames.PieceWidth(variant), ArtNames.PieceHeight, ArtNames.PiecePixelsPerUnit);
        surfaceRenderer.Size = new Vector2(width, ArtNames.PieceHeight * scale);
        surfaceRenderer.DrawOrder = 11;
        // The backing starts under the deepest point any surface reaches and is hidden by the picture where they overlap.
        var backingTop = (ArtNames.PieceHeight - ArtNames.PieceJoint - 16) * scale;
        var backingHeight = CaveTuning.WallDepth - backingTop;
        var body = wall.CreateChild("Body");
        body.Transform.LocalPosition = new Vector3(0f, -open * (backingTop + (backingHeight / 2f)), 0f);
        var bodyRenderer = body.AddComponent<SpriteDrawer>();
        bodyRenderer.Sprite = SceneArt.Sprite(sky ? "CloudBody" : "RockBody", plain, 8, 8, 8f);
        bodyRenderer.Size = new Vector2(width, backingHeight);
        bodyRenderer.DrawOrder = 9;
        var extent = wall.AddComponent<BoxShape2D>();
        var reach = ArtNames.PieceJoint * scale;
        extent.Size = new Vector2(width, CaveTuning.WallDepth + reach);
        extent.Offset = new Vector2(0f, open * (reach - CaveTuning.WallDepth) / 2f);
        extent.IsTrigger = true;
        extent.Enabled = false;
        var edge = PieceOutline.WallEdge(sky, ceiling, variant);
        var far = -open * CaveTuning.WallDepth;
        // A band runs down from a stretch of the edge to the far side; it takes in the next stretch
        // while the edge bends away from the wall there, so it stays convex and covers the same ground.
        for (var first = 0; first + 1 < edge.Length;)
        {
            var last = first + 1;
            while (last + 1 < edge.Length && open * Cross(edge[last] - edge[last - 1], edge[last + 1] - edge[last]) < 0f)
            {
                last++;
            }
            var points = new Vector2[last - first + 3];
            edge.AsSpan(first, last - first + 1).CopyTo(points);
            points[^2] = new Vector2(edge[last].X, far);
            points[^1] = new Vector2(edge[first].X, far);
            var band = wall.AddComponent<PolygonShape2D>();
            band.Points = points;
            band.IsTrigger = true;
            first = last;
        }
        wall.AddComponent<KillsPlayerOnTouch>();
        wall.AddComponent<WallPiece>().Rise = open * -ArtNames.PieceRiseOf(variant) * scale;
        Poolable(wall);
        wall.AddComponent<OutOfBoundsRecycleCave>();
        return wall;
    }

    /// <summary>
    /// An obstacle hanging from the ceiling or standing on the floor. Its origin is where its
    /// outline meets the wall, and the outline is the picture's own, in convex parts.
    /// </summary>
    public static SceneObject Obstacle(string name, bool hangs, Color standIn, float width, float height, ObstacleReach reach)
    {
        var obstacle = Piece(name, "Obstacle");
        var body = obstacle.CreateChild("Body");
        var renderer = body.AddComponent<SpriteDrawer>();
        renderer.Sprite = SceneArt.Sprite(name, standIn, (int)(width * 48), (int)(height * 48), 48f);
        renderer.Size = new Vector2(width, height);
        renderer.DrawOrder = 10;
        InBothPalettes(body, renderer.Sprite, name);
        var sprite = renderer.Sprite;
        var parts = PieceOutline.ObstacleParts(name, renderer.Size, sprite.Pivot, new Vector2(sprite.Rect.Width, sprite.Rect.Height));
        var top = float.MinValue;
        var bottom = float.MaxValue;
        foreach (var part in parts)
        {
            foreach (var point in part)
            {
                top = MathF.Max(top, point.Y);
                bottom = MathF.Min(bottom, point.Y);
            }
        }
        // The picture moves so the end of its outline that meets the wall sits on the origin.
        var shift = hangs ? -top : -bottom;
        body.Transform.LocalPosition = new Vector3(0f, shift, 0f);
        var extent = obstacle.AddComponent<BoxShape2D>();
        extent.Size = new Vector2(width, top - bottom);
        extent.Offset = new Vector2(0f, ((top + bottom) / 2f) + shift);
        extent.IsTrigger = true;
        extent.Enabled = false;
        foreach (var part in parts)
        {
            var outline = obstacle.AddComponent<PolygonShape2D>();
            for (var i = 0; i < part.Length; i++)
            {
                part[i].Y += shift;
            }
            outline.Points = part;
            outline.IsTrigger = true;
        }
        obstacle.AddComponent<KillsPlayerOnTouch>();
        Poolable(obstacle);
        obstacle.AddComponent<OutOfBoundsRecycle>();
        var anchor = obstacle.AddComponent<CaveAnchor>();
        anchor.Side = hangs ? CaveSide.Ceiling : CaveSide.Floor;
        anchor.Span = width;
        anchor.ScaleIsReach = true;
        anchor.ReachByMoving = reach == ObstacleReach.Moves;
        return obstacle;
    }

    /// <summary>A penguin on a column of cloud that hangs from the top or stands at the bottom of the sky, as it is spawned.</summary>
    public static SceneObject CloudPenguin()
    {
        const float width = 2.3f, height = 3.9f;
        var penguin = Piece(ArtNames.CloudPenguin, "Obstacle");
        var body = penguin.CreateChild("Body");
        var renderer = body.AddComponent<SpriteDrawer>();
        renderer.Sprite = SceneArt.Sprite(ArtNames.CloudPenguin, Color.FromHex(0x23314A), 200, 330, 100f);
        renderer.Size = new Vector2(width, height);
        renderer.DrawOrder = 12;
        InBothPalettes(body, renderer.Sprite, ArtNames.CloudPenguin);
        // Deadly where the picture is solid: the penguin and each puff of its cloud.
        var sprite = renderer.Sprite;
        foreach (var part in PieceOutline.ObstacleParts(ArtNames.CloudPenguin, renderer.Size, sprite.Pivot, new Vector2(sprite.Rect.Width, sprite.Rect.Height)))
        {
            var outline = penguin.AddComponent<PolygonShape2D>();
            outline.Points = part;
            outline.IsTrigger = true;
        }
        penguin.AddComponent<KillsPlayerOnTouch>();
        Poolable(penguin);
        penguin.AddComponent<OutOfBoundsRecycle>();
        var placement = penguin.AddComponent<FlappyCloudPenguin>();
        placement.SkyTopY = CaveTuning.SkyTopY;
        placement.SkyBottomY = CaveTuning.SkyBottomY;
        return penguin;
    }

    /// <summary>A row of coins; each coin switches itself off when taken and comes back with its row.</summary>
    public static SceneObject CoinRow(string name, int count, float arc, SceneObject sparkle)
    {
        var row = Piece(name, "Pickup");
        const float spacing = 0.7f;
        var box = row.AddComponent<BoxShape2D>();
        box.Size = new Vector2(count * spacing, 0.6f + MathF.Abs(arc));
        box.IsTrigger = true;
        for (var i = 0; i < count; i++)
        {
            var t = count == 1 ? 0f : (i / (float)(count - 1) * 2f) - 1f;
            var coin = row.CreateChild("Coin" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            coin.Layer = Layers.LayerNamed("Pickup");
            coin.Transform.LocalPosition = new Vector3((i - ((count - 1) / 2f)) * spacing, arc * (1f - (t * t)), 0f);
            var renderer = coin.AddComponent<SpriteDrawer>();
            renderer.Sprite = SceneArt.Sprite(ArtNames.Coin, Color.FromHex(0xFFB938), 32, 32, 64f);
            var glint = coin.AddComponent<SpriteFlipbook>();
            glint.Frames = CoinGlint(safe: false);
            var palettes = coin.AddComponent<PaletteSprite>();
            palettes.Standard = glint.Frames;
            palettes.Safe = CoinGlint(safe: true);
            glint.Offset = i * 0.13f;
            renderer.Size = new Vector2(0.5f, 0.5f);
            renderer.DrawOrder = 14;
            var circle = coin.AddComponent<CircleShape2D>();
            circle.Radius = 0.28f;
            circle.IsTrigger = true;
            var pickup = coin.AddComponent<Coin>();
            pickup.PointsToAdd = 1;
            pickup.PickSoundFx = SceneArt.Clip("Coin");
            pickup.PickEffect = sparkle;
            coin.AddComponent<ReactivateOnSpawn>();
        }
        Poolable(row);
        row.AddComponent<OutOfBoundsRecycle>();
        var anchor = row.AddComponent<CaveAnchor>();
        anchor.Side = CaveSide.Middle;
        anchor.Span = count * spacing;
        return row;
    }

    public static SceneObject SpeedBonusPiece(SceneObject sparkle)
    {
        var bonus = Piece("SpeedBonus", "Pickup");
        var renderer = bonus.AddComponent<SpriteDrawer>();
        renderer.Sprite = SceneArt.Sprite("SpeedBonus", Color.FromHex(0x5CF2FF), 32, 32, 48f);
        renderer.Size = new Vector2(0.7f, 0.7f);
        renderer.DrawOrder = 14;
        var circle = bonus.AddComponent<CircleShape2D>();
        circle.Radius = 0.35f;
        circle.IsTrigger = true;
        var pickup = bonus.AddComponent<SpeedBonus>();
        pickup.SpeedFactor = CaveTuning.BonusSpeedFactor;
        pickup.EffectDuration = CaveTuning.BonusDuration;
        pickup.PickSoundFx = SceneArt.Clip("Coin");
        pickup.PickEffect = sparkle;
        Poolable(bonus);
        bonus.AddComponent<OutOfBoundsRecycle>();
        bonus.AddComponent<CaveAnchor>().Side = CaveSide.Middle;
        return bonus;
    }

    /// <summary>An invisible stretch of the given length that keeps rare pieces apart.</summary>
    public static SceneObject EmptyStretch(float length)
    {
        var stretch = Piece("EmptyStretch", "Default");
        var box = stretch.AddComponent<BoxShape2D>();
        box.Size = new Vector2(length, 0.1f);
        box.IsTrigger = true;
        Poolable(stretch);
        stretch.AddComponent<OutOfBoundsRecycle>();
        return stretch;
    }

    /// <summary>The sky burst's child of dark smoke.</summary>
    public const string SmokeName = "Smoke";

    /// <summary>The burst a vehicle leaves behind when it hits something in the cave.</summary>
    public static SceneObject Explosion()
    {
        var explosion = SceneObject.CreateTemplate("Explosion");
        var burst = Burst(explosion, ArtNames.ExplosionParticle, 64, 0.8f, 2.5f, 9f, Color.FromHex(0xFFE08A), Color.FromHex(0xE8402A, 0f), 0.6f, 0.12f);
        burst.Drag = 2.5f;
        burst.DrawOrder = 30;
        Flash(explosion, Color.FromHex(0xFFF6D8), Color.FromHex(0xFF8A3D, 0f));
        return explosion;
    }

    /// <summary>
    /// The burst of the open sky: pale fire is lost against the bright sky and clouds, so the fire
    /// burns deep orange to red over a puff of dark smoke that spreads behind it.
    /// </summary>
    public static SceneObject SkyExplosion()
    {
        var explosion = SceneObject.CreateTemplate("Explosion");
        var smoke = Burst(explosion.CreateChild(SmokeName), ArtNames.SmokeParticle, 20, 1f, 1.2f, 4.5f, Color.FromHex(0x3A2F3F, 0.9f), Color.FromHex(0x6A5E6E, 0f), 0.9f, 1.6f);
        smoke.Drag = 2f;
        smoke.DrawOrder = 29;
        var burst = Burst(explosion, ArtNames.ExplosionParticle, 64, 0.8f, 2.5f, 9f, Color.FromHex(0xFF8C1A), Color.FromHex(0xC0201A, 0f), 0.6f, 0.12f);
        burst.Drag = 2.5f;
        burst.DrawOrder = 30;
        Flash(explosion, Color.FromHex(0xFFD45A), Color.FromHex(0xF0501E, 0f));
        return explosion;
    }

    /// <summary>A bright heart that swells and fades once: it says "explosion" at a glance without flickering.</summary>
    private static void Flash(SceneObject explosion, Color start, Color end)
    {
        var flash = explosion.CreateChild(CrashFeedback.FlashName);
        var glow = Burst(flash, ArtNames.ExplosionParticle, 6, 0.45f, 0.2f, 1.2f, start, end, 1.8f, 0.5f);
        glow.Drag = 3f;
        glow.DrawOrder = 31;
    }

    /// <summary>The glint a pickup leaves when taken.</summary>
    public static SceneObject Sparkle()
    {
        var sparkle = SceneObject.CreateTemplate("Sparkle");
        Burst(sparkle, ArtNames.Spark, 10, 0.45f, 1f, 3f, Color.FromHex(0xFFF1B0), Color.FromHex(0xFFB938, 0f), 0.18f, 0.04f).DrawOrder = 31;
        sparkle.AddComponent<AutoDestroy>().Delay = 0.6f;
        return sparkle;
    }

    /// <summary>A one-off burst of particles that fly out, shrink and fade from one colour to another.</summary>
    private static ParticleEffect Burst(SceneObject holder, string art, int count, float lifetime, float minSpeed, float maxSpeed, Color start, Color end, float startSize, float endSize)
    {
        var burst = holder.AddComponent<ParticleEffect>();
        burst.Sprite = SceneArt.Sprite(art, start, 16, 16, 32f);
        burst.BurstCount = count;
        burst.EmissionRate = 0f;
        burst.Duration = 0.1f;
        burst.Lifetime = lifetime;
        burst.StartSpeedMin = minSpeed;
        burst.StartSpeedMax = maxSpeed;
        burst.StartColor = start;
        burst.EndColor = end;
        burst.StartSize = startSize;
        burst.EndSize = endSize;
        return burst;
    }

    /// <summary>Mostly the plain coin, with a short glint now and then.</summary>
    private static Sprite[] CoinGlint(bool safe)
    {
        string Name(string name) => safe ? ArtNames.SafeVariant(name) : name;
        var plain = SceneArt.Sprite(Name(ArtNames.Coin), Color.FromHex(safe ? 0x3D8BFFu : 0xFFB938u), 32, 32, 64f);
        var one = SceneArt.Sprite(Name(ArtNames.CoinGlint1), Color.FromHex(safe ? 0x78AEFFu : 0xFFD36Eu), 32, 32, 64f);
        var two = SceneArt.Sprite(Name(ArtNames.CoinGlint2), Color.FromHex(safe ? 0xD2E8FFu : 0xFFF1B0u), 32, 32, 64f);
        return [plain, plain, plain, plain, plain, plain, plain, plain, one, two, one];
    }

    /// <summary>A hazard's picture in the stored palette; only art that has a colour-blind-safe version gets the switch.</summary>
    private static void InBothPalettes(SceneObject body, Sprite standard, string name)
    {
        if (!ArtLibrary.Shared.TryGet(ArtNames.SafeVariant(name), out var safe))
        {
            return;
        }
        var palettes = body.AddComponent<PaletteSprite>();
        palettes.Standard = [standard];
        palettes.Safe = [safe];
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static SceneObject Piece(string name, string layer)
    {
        var piece = SceneObject.CreateTemplate(name);
        piece.Layer = Layers.LayerNamed(layer);
        var moving = piece.AddComponent<MovingObject>();
        moving.Speed = 10f;
        return piece;
    }

    private static void Poolable(SceneObject piece)
    {
        var poolable = piece.AddComponent<PoolableObject>();
        poolable.BoundsBasedOn = WaysToDetermineBounds.Collider2D;
    }
}
