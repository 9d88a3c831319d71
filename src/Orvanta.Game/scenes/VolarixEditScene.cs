/*
 * Puts the playable scene together in code: managers, sound, camera, backgrounds, spawners,
 * vehicles, ghost and interface. Build does the work and its order matters, because later steps
 * take references to objects made earlier, such as the wall spawners handed to the entrance, the
 * ramp and the interface. Both worlds are prepared side by side, since nothing here knows which
 * vehicle will be flown; components receive the sky vehicle numbers and a set of pieces for each
 * world. Lists that go by vehicle number all follow the order of the catalogue.
 */
using System.Numerics;
using Orvanta.Engine.Audio;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Rendering;
using Orvanta.Game.Art;
using Orvanta.Game.Core;
using Orvanta.Game.Core.Sound;
using Orvanta.Game.Replays;
using Orvanta.Game.World.Achievements;
using Orvanta.Game.World.Cameras;
using Orvanta.Game.World.Pools;
using Orvanta.Game.World.Scenery;
using Orvanta.Game.World.Spawning;
using Orvanta.Game.World.Touch;

namespace Orvanta.Game.Scenes;

/// <summary>The game scene: the cave (or, for vehicle 2, the sky), its pieces, the vehicle and the interface.</summary>
public static class VolarixEditScene
{
    public const string Name = "Volarix_Edit";

    /// <summary>
    /// Creates every object of the scene. Call it once per scene load, as each call makes a whole
    /// new set.
    /// </summary>
    public static void Build()
    {
        var managers = new SceneObject("Managers");
        var game = managers.AddComponent<GameManager>();
        game.TotalLives = 1;
        managers.AddComponent<InputManager>();
        managers.AddComponent<AchievementRules>();
        // Kept for the last steps, where the interface is built with it.
        var online = OnlineServices.Build();

        var sound = new SceneObject("SoundManager");
        sound.AddComponent<SoundManager>();
        var music = new SceneObject("BackgroundMusic");
        var track = music.AddComponent<BackgroundMusic>();
        track.SoundClip = SceneArt.Clip("MenuMusic", 8f);
        track.HeliCopter = SceneArt.Clip("FlightMusic", 8f);

        var start = new SceneObject("StartingPosition");
        // The level manager takes this object as its starting position: the vehicle's fixed x, at
        // mid height.
        start.Transform.Position = new Vector3(CaveTuning.VehicleX, 0f, 0f);

        BuildCamera();
        var backgrounds = BuildBackgrounds();
        // These templates are made once and shared: the bursts by all vehicles of their world, the
        // sparkle by coins and speed bonuses.
        var explosion = CaveTemplates.Explosion();
        var skyExplosion = CaveTemplates.SkyExplosion();
        var sparkle = CaveTemplates.Sparkle();

        // The walls and obstacles are kept in variables because the entrance and the ramp steer
        // them. The coin and bonus spawners return nothing, so their gaps stay as set for the
        // whole run.
        var ceiling = WallSpawner("CeilingSpawner", true);
        var floor = WallSpawner("FloorSpawner", false);
        var obstacles = ObstacleSpawner();
        CoinSpawner(sparkle);
        BonusSpawner(sparkle);

        var entrance = new SceneObject("CaveEntrance").AddComponent<CaveEntrance>();
        // Ceiling and floor pieces of both worlds are handed over, with SkyVehicles to tell which
        // pair belongs to the vehicle flown.
        entrance.CaveCeiling = CaveTemplates.Wall("RockCeilingEntrance", 1, ceiling: true, sky: false);
        entrance.CaveFloor = CaveTemplates.Wall("RockFloorEntrance", 1, ceiling: false, sky: false);
        entrance.SkyCeiling = CaveTemplates.Wall("CloudCeilingEntrance", 1, ceiling: true, sky: true);
        entrance.SkyFloor = CaveTemplates.Wall("CloudFloorEntrance", 1, ceiling: false, sky: true);
        entrance.SkyVehicles = VehicleCatalog.SkyVehicles();
        // The entrance runs up to the wall spawners' x and uses the same ceiling and floor
        // heights, so that the first spawned pieces carry on from it. Move one and the other must
        // follow.
        entrance.ToX = CaveTuning.WallSpawnerX;
        entrance.CeilingY = CaveTuning.CeilingY;
        entrance.FloorY = CaveTuning.FloorY;
        entrance.CeilingSpawner = ceiling;
        entrance.FloorSpawner = floor;

        var ramp = managers.AddComponent<DifficultyRamp>();
        ramp.Ceiling = ceiling;
        ramp.Floor = floor;
        ramp.Obstacles = obstacles;
        // Two sets of tuning for the same three spawners. The sky's starts as the cave's and
        // changes only the obstacles' reach and spread, so a change to the cave's ramp reaches the
        // sky as well.
        ramp.Cave = CaveTuning.Ramp();
        ramp.Sky = SkyTuning.Ramp();
        ramp.SkyVehicles = VehicleCatalog.SkyVehicles();

        var levelObject = new SceneObject("LevelManager");
        var level = levelObject.AddComponent<OrvantaLevelManager>();
        level.StartingPosition = start;
        // This list, Backgrounds and VehicleControls are all indexed by vehicle number. They stay
        // in step because each is made by walking the catalogue from first to last.
        level.PlayableCharacters = VehicleTemplates.All(explosion, skyExplosion);
        level.DistanceBetweenCharacters = 0f;
        level.PointsPerSecond = 0f;
        level.InitialSpeed = CaveTuning.InitialSpeed;
        level.MaximumSpeed = CaveTuning.MaximumSpeed;
        level.SpeedAcceleration = CaveTuning.SpeedAcceleration;
        // Set 12 units to the right, unlike the death bounds, because pieces come in from that
        // side and must not be recycled before they reach the view.
        level.RecycleBounds = new Bounds(new Vector3(12f, 0f, 0f), new Vector3(56f, 24f, 10f));
        // Centred on the scene and much wider than it is tall, so leaving at the top or bottom
        // counts far sooner than leaving at the sides.
        level.DeathBounds = new Bounds(Vector3.Zero, new Vector3(40f, 11f, 10f));
        level.Backgrounds = backgrounds;
        level.VehicleControls = VehicleCatalog.ControlSchemes();
        level.IntroFadeDuration = 0.6f;
        level.OutroFadeDuration = 0.6f;

        BuildGhost();

        // Built last because it needs the finished level, the ceiling spawner and the online
        // services. The three calls after it attach to the interface it returns.
        var gui = GameInterface.Build(level, ceiling, online);
        ReviewPrompt.Build(gui);
        NotificationInterface.Build(gui);
        HouseAds.BuildOffer(gui);
    }

    /// <summary>The best run's craft: the vehicle's own picture, pale and see-through, just behind the player's.</summary>
    private static void BuildGhost()
    {
        var ghostObject = new SceneObject("Ghost");
        var ghost = ghostObject.AddComponent<Ghost>();
        // One picture per vehicle in catalogue order, loaded with the same arguments as the
        // vehicle's own. With the shared DrawScale the ghost comes out the same size as the craft,
        // so change both places together.
        foreach (var design in VehicleCatalog.Vehicles)
        {
            ghost.Sprites.Add(SceneArt.Sprite(design.SpriteName, design.StandIn, 160, 96, ArtLibrary.PixelsPerUnit));
        }
        ghost.SizeScale = VehicleCatalog.DrawScale;
        var picture = ghostObject.AddComponent<SpriteDrawer>();
        picture.Color = new Color(0.7f, 0.9f, 1f, 0.45f);
        // One below the vehicles' 20, so the player's craft covers the ghost where they overlap.
        picture.DrawOrder = 19;
        ghost.Picture = picture;
    }

    /// <summary>
    /// Sets up a camera that holds its place and only zooms.
    /// </summary>
    private static void BuildCamera()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ViewHalfHeight = 5f;
        camera.BackgroundColor = Color.FromHex(0x0E0B24);
        cameraObject.AddComponent<SoundListener>();
        var follow = cameraObject.AddComponent<CameraBehavior>();
        // Both ends are the same point, so zooming never shifts the camera; only the view's half
        // height changes, from 5 to 5.4. Art that must fill the screen has to cover the wider
        // view.
        follow.MinimumZoom = new Vector3(0f, 0f, -10f);
        follow.MaximumZoom = new Vector3(0f, 0f, -10f);
        follow.MinimumZoomOrthographic = 5f;
        follow.MaximumZoomOrthographic = 5.4f;
        follow.FollowsPlayerY = false;
        follow.CameraSpeed = 4f;
        follow.CameraCanOnlyMoveWithinBounds = false;
    }

    /// <summary>
    /// One background per vehicle number: the sky (drifting cloud banks with gliding albatrosses,
    /// the sea below) for the sky vehicles, the cave with rising motes for the others.
    /// </summary>
    private static List<SceneObject> BuildBackgrounds()
    {
        var holder = new SceneObject("Backgrounds");
        var list = new List<SceneObject>();
        // Vehicles of the same world still get a background each, so that the list can be indexed
        // by vehicle number directly.
        for (var i = 0; i < VehicleCatalog.Vehicles.Count; i++)
        {
            var sky = VehicleCatalog.Vehicles[i].Sky;
            var background = holder.CreateChild("Background" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The far layer moves at factor 0.02 and the nearer one at 0.05, two and a half times
            // as fast, which gives the sense of depth.
            Layer(background, sky ? ArtNames.SkyBackFar : ArtNames.CaveBackFar, sky ? Color.FromHex(0x7CC4F5) : Color.FromHex(0x1B1742), 0, 0.02f);
            Layer(background, sky ? ArtNames.SkyBackMid : ArtNames.CaveBackMid, sky ? Color.FromHex(0xD9EEFF) : Color.FromHex(0x2A2260), 1, 0.05f);
            if (sky)
            {
                CloudBank(background);
                Sea(background);
            }
            else
            {
                Motes(background);
            }
            // All start switched off, so nothing shows until the level turns on the one it needs.
            // Otherwise eight backgrounds would be drawn over each other.
            background.SetActive(false);
            list.Add(background);
        }
        return list;
    }

    /// <summary>
    /// Adds one scrolling picture. The order, 0 for far and 1 for near, decides its depth, draw
    /// order and tint.
    /// </summary>
    private static void Layer(SceneObject background, string art, Color standIn, int order, float speedFactor)
    {
        var layer = background.CreateChild(art);
        // Depth falls as order rises: the far layer sits at 5 and the near one at 4, closer to the
        // camera at -10.
        layer.Transform.LocalPosition = new Vector3(0f, 0f, 5f - order);
        var texture = layer.AddComponent<ScrollingTexture>();
        texture.Sprite = SceneArt.Sprite(art, standIn, 256, 144, 16f);
        texture.Size = new Vector2(22f, 12.4f);
        // One picture fills the height (the art is twice as wide as tall), so no seam runs across the sky.
        texture.TileSize = new Vector2(24.8f, 12.4f);
        // Gives -10 and -9, leaving -8 for the cloud bank or motes and -7 for the gliding birds,
        // all behind the play field.
        texture.DrawOrder = order - 10;
        // The nearer layer is only a hint of depth; at full strength its rock bands read as walls.
        texture.Color = order == 0 ? Color.White : new Color(0.55f, 0.6f, 0.85f, 0.35f);
        // Tiles per second per unit of level speed, as texture widths of the 22-unit layer.
        layer.AddComponent<ParallaxOffset>().Speed = speedFactor * 300f * (texture.Size.X / texture.TileSize.X);
    }

    /// <summary>A far bank of clouds drifting at a fifth of the level speed, with two albatrosses gliding over it.</summary>
    private static void CloudBank(SceneObject background)
    {
        var bank = DriftingLayer.Create(background, "CloudBank", new Vector3(0f, -1.6f, 0f),
            SceneArt.Sprite(ArtNames.CloudBank, Color.FromHex(0xF4F9FF, 0.5f), 1024, 256, 100f), new Vector2(24f, 6f), 0.8f, -8, 2f, PossibleDirections.Left);
        for (var i = 0; i < 2; i++)
        {
            var glider = bank.CreateChild("AlbatrossNPC" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The first bird starts at (-6, 2.8) and the second at (5, 1.6). As children of the
            // bank they drift along with it.
            glider.Transform.LocalPosition = new Vector3(-6f + (i * 11f), 2.8f - (i * 1.2f), 0f);
            var picture = glider.AddComponent<SpriteDrawer>();
            picture.Sprite = SceneArt.Sprite(ArtNames.AlbatrossGlide, Color.FromHex(0xF7F7F7), 224, 112, 100f);
            // Far away: small and a little faded into the sky, so it never reads as an obstacle.
            picture.Size = new Vector2(0.9f, 0.45f);
            picture.Color = new Color(0.8f, 0.86f, 1f, 0.75f);
            picture.DrawOrder = -7;
            var npc = glider.AddComponent<AlbatrossNPC>();
            npc.Amplitude = 0.6f;
            // Rates of 0.8 and 1.1 keep the two from bobbing in step.
            npc.Frequency = 0.8f + (i * 0.3f);
        }
    }

    /// <summary>
    /// The sea under the cloud floor, flowing faster as the level speeds up. It reaches well below
    /// the lowest edge the camera shows when zoomed out and shaken, so no sky shows under it.
    /// </summary>
    private static void Sea(SceneObject background)
    {
        var sea = background.CreateChild("Sea");
        // At 1.5 units tall the water spans about -4.17 to -5.67. The widest zoom shows down to
        // -5.4, which leaves some 0.27 units for camera shake.
        sea.Transform.LocalPosition = new Vector3(0f, -4.92f, 0f);
        var water = sea.AddComponent<ScrollingTexture>();
        water.Sprite = SceneArt.Sprite(ArtNames.Water, Color.FromHex(0x2C7FC4), 512, 128, 100f);
        water.Size = new Vector2(22f, 1.5f);
        // A tile is 3.6 units wide, so the 22-unit strip shows the picture about six times.
        water.TileSize = new Vector2(3.6f, 1.5f);
        water.DrawOrder = 13;
        var flow = sea.AddComponent<WaterSpeed>();
        flow.MinimumWaterSpeed = 1f;
        flow.MaximumWaterSpeed = 3f;
        sea.AddComponent<WaterSurface>().TilesPerFlow = 0.35f;
    }

    /// <summary>Glowing motes rising slowly through the cave, one picture above the other.</summary>
    private static void Motes(SceneObject background) =>
        DriftingLayer.Create(background, "Motes", Vector3.Zero, SceneArt.Sprite(ArtNames.CaveMotes, Color.FromHex(0x6FF2E0, 0.2f), 512, 512, 100f),
            new Vector2(20f, 20f), 0.35f, -8, 0.6f, PossibleDirections.Up);

    /// <summary>
    /// Builds the endless ceiling or floor: a pool of rock and cloud pieces and a spawner that lays
    /// them end to end. The flag picks the side, the art and the sign of the clamps.
    /// </summary>
    private static CaveWallSpawner WallSpawner(string name, bool ceiling)
    {
        var spawnerObject = new SceneObject(name);
        spawnerObject.Transform.Position = new Vector3(CaveTuning.WallSpawnerX, ceiling ? CaveTuning.CeilingY : CaveTuning.FloorY, 0f);
        var pooler = spawnerObject.AddComponent<MultipleObjectPooler>();
        pooler.PoolingMethod = PoolingMethods.RandomPoolSizeBased;
        // Holds 2 and 7, the vehicles that draw from Pool, the cloud pieces; the others draw from
        // Poolc, the rock ones. Each spawner in this scene splits its pieces this way.
        pooler.PoolVehicles = VehicleCatalog.SkyVehicles();
        // An hour of play grows a wall pool by up to a third of its pieces, spread over the variants.
        pooler.SparesPerTemplate = 4;
        // Each variant goes into both lists with the same size of 6, so picking by pool size
        // favours none of them.
        for (var variant = 0; variant < ArtNames.PieceVariants; variant++)
        {
            var suffix = (ceiling ? "Ceiling" : "Floor") + variant.ToString(System.Globalization.CultureInfo.InvariantCulture);
            pooler.Poolc.Add(new MultipleObjectPoolerObject { ScenobjToPool = CaveTemplates.Wall("Rock" + suffix, variant, ceiling, sky: false), PoolSize = 6 });
            pooler.Pool.Add(new MultipleObjectPoolerObject { ScenobjToPool = CaveTemplates.Wall("Cloud" + suffix, variant, ceiling, sky: true), PoolSize = 6 });
        }
        var spawner = spawnerObject.AddComponent<CaveWallSpawner>();
        // Gaps are measured from the last piece and both limits are zero, so each piece starts
        // where the previous one ended and the wall has no holes.
        spawner.GapOrigin = GapOrigins.LastSpawnedObject;
        spawner.MinimumGap = Vector3.Zero;
        spawner.MaximumGap = Vector3.Zero;
        // The range of half the passage's width at the easiest setting; the ramp holds this
        // spawner and can tighten it later.
        var half = CaveTuning.HalfWidthEasy;
        var centre = ceiling ? CaveTuning.CeilingY : CaveTuning.FloorY;
        // Clamps are offsets from the wall's resting line, hence the subtraction. As an example,
        // half widths of 3 to 4 with a ceiling line at 5 give -2 to -1.
        spawner.MinimumYClamp = (ceiling ? half.X : -half.Y) - centre;
        // The floor mirrors the ceiling, so the two ends swap as well as change sign to keep the
        // minimum below the maximum: with a line at -5, the same half widths give 1 to 2.
        spawner.MaximumYClamp = (ceiling ? half.Y : -half.X) - centre;
        return spawner;
    }

    /// <summary>
    /// Builds the spawner of things to dodge and returns it so that the ramp can make them longer
    /// and more frequent.
    /// </summary>
    private static DistanceSpawner ObstacleSpawner()
    {
        var spawnerObject = new SceneObject("ObstacleSpawner");
        spawnerObject.Transform.Position = new Vector3(CaveTuning.ObstacleSpawnerX, 0f, 0f);
        var pooler = spawnerObject.AddComponent<MultipleObjectPooler>();
        pooler.PoolingMethod = PoolingMethods.RandomBetweenObjects;
        // The rock pieces stretch to reach further into the passage, while the albatross below is
        // moved instead, which keeps the bird's shape.
        pooler.Poolc.Add(new MultipleObjectPoolerObject { ScenobjToPool = CaveTemplates.Obstacle("Stalactite", true, Color.FromHex(0x4B3F8F), 0.9f, 1.6f, ObstacleReach.Stretches), PoolSize = 6 });
        pooler.Poolc.Add(new MultipleObjectPoolerObject { ScenobjToPool = CaveTemplates.Obstacle("Stalagmite", false, Color.FromHex(0x4B3F8F), 0.9f, 1.6f, ObstacleReach.Stretches), PoolSize = 6 });
        pooler.Pool.Add(new MultipleObjectPoolerObject { ScenobjToPool = CaveTemplates.Obstacle(ArtNames.Albatross, true, Color.FromHex(0xF7F7F7), 2f, 1f, ObstacleReach.Moves), PoolSize = 6 });
        pooler.Pool.Add(new MultipleObjectPoolerObject { ScenobjToPool = CaveTemplates.CloudPenguin(), PoolSize = 6 });
        pooler.PoolVehicles = VehicleCatalog.SkyVehicles();
        var spawner = spawnerObject.AddComponent<DistanceSpawner>();
        spawner.GapOrigin = GapOrigins.Spawner;
        // Only the easy settings are used here, as the state at the start of a run; these are gaps
        // along x alone.
        spawner.MinimumGap = new Vector3(CaveTuning.ObstacleGapEasy.X, 0f, 0f);
        spawner.MaximumGap = new Vector3(CaveTuning.ObstacleGapEasy.Y, 0f, 0f);
        // Only y varies, and it carries the obstacle's reach; x and z stay 1 so that the width
        // does not change.
        spawner.MinimumSize = new Vector3(1f, CaveTuning.ObstacleReachEasy.X, 1f);
        spawner.MaximumSize = new Vector3(1f, CaveTuning.ObstacleReachEasy.Y, 1f);
        return spawner;
    }

    /// <summary>
    /// Lays rows of coins between the walls, at gaps of 4 to 10 units that the ramp does not touch.
    /// </summary>
    private static void CoinSpawner(SceneObject sparkle)
    {
        var spawnerObject = new SceneObject("CoinSpawner");
        spawnerObject.Transform.Position = new Vector3(CaveTuning.CoinSpawnerX, 0f, 0f);
        var pooler = spawnerObject.AddComponent<MultipleObjectPooler>();
        pooler.PoolingMethod = PoolingMethods.RandomBetweenObjects;
        pooler.PoolVehicles = VehicleCatalog.SkyVehicles();
        // One flat row of five and two rows of six that bend up or down by the same 0.6.
        var rows = new[]
        {
            CaveTemplates.CoinRow("CoinRowStraight", 5, 0f, sparkle),
            CaveTemplates.CoinRow("CoinRowArcUp", 6, 0.6f, sparkle),
            CaveTemplates.CoinRow("CoinRowArcDown", 6, -0.6f, sparkle),
        };
        foreach (var row in rows)
        {
            // Coins look the same in both worlds, so each row goes into both lists. A list left
            // empty would leave that world's vehicles without coins.
            pooler.Poolc.Add(new MultipleObjectPoolerObject { ScenobjToPool = row, PoolSize = 5 });
            pooler.Pool.Add(new MultipleObjectPoolerObject { ScenobjToPool = row, PoolSize = 5 });
        }
        var spawner = spawnerObject.AddComponent<DistanceSpawner>();
        spawner.GapOrigin = GapOrigins.Spawner;
        spawner.MinimumGap = new Vector3(4f, 0f, 0f);
        spawner.MaximumGap = new Vector3(10f, 0f, 0f);
    }

    /// <summary>Speed bonuses are rare: most of this chain is empty stretches.</summary>
    private static void BonusSpawner(SceneObject sparkle)
    {
        var spawnerObject = new SceneObject("BonusSpawner");
        spawnerObject.Transform.Position = new Vector3(CaveTuning.BonusSpawnerX, 0f, 0f);
        var pooler = spawnerObject.AddComponent<MultipleObjectPooler>();
        // Pool size acts as the weight here, so the sizes below set how rare a bonus is, not just
        // how many objects are kept ready.
        pooler.PoolingMethod = PoolingMethods.RandomPoolSizeBased;
        pooler.CanPoolSameObjectTwice = false;
        pooler.PoolVehicles = VehicleCatalog.SkyVehicles();
        // One bonus stands against seven empty stretches, and the pool may not grow, so there is
        // never a second bonus object from this entry.
        var bonus = new MultipleObjectPoolerObject { ScenobjToPool = CaveTemplates.SpeedBonusPiece(sparkle), PoolSize = 1, PoolCanExpand = false };
        var stretch = new MultipleObjectPoolerObject { ScenobjToPool = CaveTemplates.EmptyStretch(10f), PoolSize = 7 };
        // Both worlds use the same two entries, so a change to the odds applies to cave and sky
        // alike.
        pooler.Poolc.AddRange([bonus, stretch]);
        pooler.Pool.AddRange([bonus, stretch]);
        var spawner = spawnerObject.AddComponent<DistanceSpawner>();
        spawner.GapOrigin = GapOrigins.Spawner;
        spawner.MinimumGap = new Vector3(2f, 0f, 0f);
        spawner.MaximumGap = new Vector3(6f, 0f, 0f);
        // Holds the chain back at the start, so no bonus turns up in the opening moments of a run.
        spawner.InitialDelay = 15f;
    }
}
