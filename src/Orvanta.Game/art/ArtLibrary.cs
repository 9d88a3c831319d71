using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>
/// Every picture of the game, drawn by code once on first use and kept by name (see
/// <see cref="ArtNames"/>). All sprites use <see cref="PixelsPerUnit"/> pixels per world unit.
/// </summary>
public sealed class ArtLibrary
{
    public const float PixelsPerUnit = 100f;

    private static readonly Lazy<ArtLibrary> s_shared = new(() => new ArtLibrary());
    private readonly List<(string Group, List<Sprite> Sprites)> _groups = [];

    private ArtLibrary()
    {
        var vehicles = Group("vehicles");
        for (var i = 0; i < ArtNames.VehicleCount; i++)
        {
            vehicles.Add(Make(VehicleArt.Build(i), ArtNames.Vehicle(i), VehicleArt.Pivot));
        }
        BuildTerrain();
        var obstacles = Group("obstacles");
        obstacles.Add(Make(ObstacleArt.Stalactite(), ArtNames.Stalactite, new Vector2(0.5f, 1f)));
        obstacles.Add(Make(ObstacleArt.Stalagmite(), ArtNames.Stalagmite, new Vector2(0.5f, 0f)));
        obstacles.Add(Make(ObstacleArt.RockPillar(), ArtNames.RockPillar, Centre));
        obstacles.Add(Make(ObstacleArt.CloudPenguin(), ArtNames.CloudPenguin, Centre));
        obstacles.Add(Make(ObstacleArt.Albatross(0), ArtNames.Albatross, Centre));
        obstacles.Add(Make(ObstacleArt.Albatross(1), ArtNames.AlbatrossGlide, Centre));
        var pickups = Group("pickups");
        pickups.Add(Make(PickupArt.Coin(0), ArtNames.Coin, Centre));
        pickups.Add(Make(PickupArt.Coin(1), ArtNames.CoinGlint1, Centre));
        pickups.Add(Make(PickupArt.Coin(2), ArtNames.CoinGlint2, Centre));
        pickups.Add(Make(PickupArt.SpeedBonus(), ArtNames.SpeedBonus, Centre));
        var backgrounds = Group("backgrounds");
        backgrounds.Add(Make(BackgroundArt.CaveFar(), ArtNames.CaveBackFar, Centre, repeat: true));
        backgrounds.Add(Make(BackgroundArt.CaveMid(), ArtNames.CaveBackMid, Centre, repeat: true));
        backgrounds.Add(Make(BackgroundArt.SkyFar(), ArtNames.SkyBackFar, Centre, repeat: true));
        backgrounds.Add(Make(BackgroundArt.SkyMid(), ArtNames.SkyBackMid, Centre, repeat: true));
        var effects = Group("effects");
        effects.Add(Make(EffectArt.Explosion(), ArtNames.ExplosionParticle, Centre));
        effects.Add(Make(EffectArt.Smoke(), ArtNames.SmokeParticle, Centre));
        effects.Add(Make(EffectArt.Spark(), ArtNames.Spark, Centre));
        var ui = Group("ui");
        ui.Add(Make(UiArt.Panel(), ArtNames.Panel, Centre));
        ui.Add(Make(UiArt.Button(pressed: false), ArtNames.Button, Centre));
        ui.Add(Make(UiArt.Button(pressed: true), ArtNames.ButtonPressed, Centre));
        ui.Add(Make(UiArt.RoundButton(), ArtNames.RoundButton, Centre));
        foreach (var (name, icon) in UiArt.Icons())
        {
            ui.Add(Make(icon, name, Centre));
        }
    }

    /// <summary>The library, built on first use.</summary>
    public static ArtLibrary Shared => s_shared.Value;

    /// <summary>Every sprite and texture by name, for lookups and for uploading once.</summary>
    public TextureLibrary Library { get; } = new();

    public Sprite Get(string name) => Library.GetSprite(name);

    public bool TryGet(string name, out Sprite sprite) => Library.TryGetSprite(name, out sprite);

    public Sprite Vehicle(int index) => Get(ArtNames.Vehicle(index));

    /// <summary>Names of every sprite, by group ("vehicles", "cave", "sky", "obstacles", …).</summary>
    public IEnumerable<(string Group, IReadOnlyList<Sprite> Sprites)> Groups
    {
        get
        {
            foreach (var (group, sprites) in _groups)
            {
                yield return (group, sprites);
            }
        }
    }

    /// <summary>
    /// Writes one PNG sheet per group into <paramref name="folder"/> (created if missing) so a
    /// developer can look at the art; the terrain sheets join pieces edge to edge.
    /// Returns the files written.
    /// </summary>
    public IReadOnlyList<string> ExportPreview(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        var written = new List<string>();
        foreach (var (group, sprites) in _groups)
        {
            var sheet = PreviewSheet.Build(group, sprites);
            var path = Path.Combine(full, group + ".png");
            using (var stream = File.Create(path))
            {
                PngWriter.Write(stream, sheet.Width, sheet.Height, sheet.ToTexture(group).ToRgba());
            }
            written.Add(path);
        }
        return written;
    }

    private static Vector2 Centre => new(0.5f, 0.5f);

    private void BuildTerrain()
    {
        var cave = Group("cave");
        var sky = Group("sky");
        for (var v = 0; v < ArtNames.PieceWidths.Count; v++)
        {
            cave.Add(Make(TerrainArt.CaveFloor(v), ArtNames.CaveFloor(v), new Vector2(0.5f, 0f)));
            cave.Add(Make(TerrainArt.CaveCeiling(v), ArtNames.CaveCeiling(v), new Vector2(0.5f, 1f)));
            sky.Add(Make(TerrainArt.SkyFloor(v), ArtNames.SkyFloor(v), new Vector2(0.5f, 0f)));
            sky.Add(Make(TerrainArt.SkyCeiling(v), ArtNames.SkyCeiling(v), new Vector2(0.5f, 1f)));
        }
    }

    private List<Sprite> Group(string name)
    {
        var list = new List<Sprite>();
        _groups.Add((name, list));
        return list;
    }

    private Sprite Make(PixelCanvas canvas, string name, Vector2 pivot, bool repeat = false)
    {
        var texture = canvas.ToTexture(name);
        texture.Repeat = repeat;
        var sprite = new Sprite(name, texture, new Rect(0, 0, canvas.Width, canvas.Height), pivot, PixelsPerUnit);
        return Library.Add(sprite);
    }
}
