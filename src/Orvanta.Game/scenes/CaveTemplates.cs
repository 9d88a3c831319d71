using System.Numerics;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Physics;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Art;
using Orvanta.Game.World.Characters;
using Orvanta.Game.World.Effects;
using Orvanta.Game.World.Pickups;
using Orvanta.Game.World.Pools;
using Orvanta.Game.World.Spawning;

namespace Orvanta.Game.Scenes;

/// <summary>The templates of the pieces that scroll past: walls, obstacles, coin rows and the speed bonus.</summary>
public static class CaveTemplates
{
    public static readonly float[] WallWidths = [1.5f, 2f, 2.5f];

    /// <summary>
    /// A wall block: a textured surface piece on the open side and plain rock behind it. Its
    /// collider stops a little short of the surface's outer edge, where the art dips in.
    /// </summary>
    public static SceneObject Wall(string name, int variant, bool ceiling, bool sky)
    {
        var width = WallWidths[variant];
        var wall = Piece(name, "Ground");
        var open = ceiling ? -1f : 1f;
        var surfaceHeight = width * ArtNames.PieceHeight / ArtNames.PieceWidths[variant];
        var surfaceArt = sky ? (ceiling ? ArtNames.SkyCeiling(variant) : ArtNames.SkyFloor(variant)) : (ceiling ? ArtNames.CaveCeiling(variant) : ArtNames.CaveFloor(variant));
        var surface = wall.CreateChild("Surface");
        surface.Transform.LocalPosition = new Vector3(0f, open * ((CaveTuning.WallHeight - surfaceHeight) / 2f), 0f);
        var surfaceRenderer = surface.AddComponent<SpriteDrawer>();
        surfaceRenderer.Sprite = SceneArt.Sprite(surfaceArt, sky ? Color.FromHex(0xEAF4FF) : Color.FromHex(0x3A3470), 128, 128, 64f);
        surfaceRenderer.Size = new Vector2(width + 0.02f, surfaceHeight);
        surfaceRenderer.DrawOrder = 11;
        var body = wall.CreateChild("Body");
        var bodyHeight = CaveTuning.WallHeight - surfaceHeight + 0.2f;
        body.Transform.LocalPosition = new Vector3(0f, -open * ((CaveTuning.WallHeight - bodyHeight) / 2f), 0f);
        var bodyRenderer = body.AddComponent<SpriteDrawer>();
        bodyRenderer.Sprite = SceneArt.Sprite(sky ? "CloudBody" : "RockBody", sky ? Color.FromHex(0xF4F9FF) : Color.FromHex(0x1D1840), 8, 8, 8f);
        bodyRenderer.Size = new Vector2(width + 0.02f, bodyHeight);
        bodyRenderer.DrawOrder = 10;
        const float inset = 0.25f;
        var box = wall.AddComponent<BoxShape2D>();
        box.Size = new Vector2(width, CaveTuning.WallHeight - inset);
        box.Offset = new Vector2(0f, -open * inset / 2f);
        box.IsTrigger = true;
        wall.AddComponent<KillsPlayerOnTouch>();
        Poolable(wall);
        wall.AddComponent<OutOfBoundsRecycleCave>();
        return wall;
    }

    /// <summary>An obstacle hanging from the ceiling or standing on the floor; its origin sits on the wall.</summary>
    public static SceneObject Obstacle(string name, bool hangs, Color standIn, float width, float height)
    {
        var obstacle = Piece(name, "Obstacle");
        var body = obstacle.CreateChild("Body");
        body.Transform.LocalPosition = new Vector3(0f, hangs ? -height / 2f : height / 2f, 0f);
        var renderer = body.AddComponent<SpriteDrawer>();
        renderer.Sprite = SceneArt.Sprite(name, standIn, (int)(width * 48), (int)(height * 48), 48f);
        renderer.Size = new Vector2(width, height);
        renderer.DrawOrder = 12;
        var box = obstacle.AddComponent<BoxShape2D>();
        box.Size = new Vector2(width * 0.8f, height * 0.95f);
        box.Offset = new Vector2(0f, hangs ? -height / 2f : height / 2f);
        box.IsTrigger = true;
        obstacle.AddComponent<KillsPlayerOnTouch>();
        Poolable(obstacle);
        obstacle.AddComponent<OutOfBoundsRecycle>();
        var anchor = obstacle.AddComponent<CaveAnchor>();
        anchor.Side = hangs ? CaveSide.Ceiling : CaveSide.Floor;
        return obstacle;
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
            glint.Frames = CoinGlint();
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
        row.AddComponent<CaveAnchor>().Side = CaveSide.Middle;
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

    /// <summary>The burst a vehicle leaves behind when it hits something.</summary>
    public static SceneObject Explosion()
    {
        var explosion = SceneObject.CreateTemplate("Explosion");
        var burst = Burst(explosion, ArtNames.ExplosionParticle, 48, 0.9f, 2f, 7f, Color.FromHex(0xFFE08A), Color.FromHex(0xE8402A, 0f), 0.35f, 0.08f);
        burst.Drag = 2f;
        burst.DrawOrder = 30;
        return explosion;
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
    private static Sprite[] CoinGlint()
    {
        var plain = SceneArt.Sprite(ArtNames.Coin, Color.FromHex(0xFFB938), 32, 32, 64f);
        var one = SceneArt.Sprite(ArtNames.CoinGlint1, Color.FromHex(0xFFD36E), 32, 32, 64f);
        var two = SceneArt.Sprite(ArtNames.CoinGlint2, Color.FromHex(0xFFF1B0), 32, 32, 64f);
        return [plain, plain, plain, plain, plain, plain, plain, plain, one, two, one];
    }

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
