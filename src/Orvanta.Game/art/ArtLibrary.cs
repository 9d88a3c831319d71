using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>
/// Every picture of the game, drawn by code once on first use and kept by name (see
/// <see cref="ArtNames"/>). All sprites use <see cref="PixelsPerUnit"/> pixels per world unit.
/// With a cache folder (<see cref="KeepIn"/>) the drawn pictures are stored there and the next
/// start reads them back instead of drawing them again.
/// </summary>
public sealed class ArtLibrary
{
    public const float PixelsPerUnit = 100f;

    private static readonly Lazy<ArtLibrary> s_shared = new(() => new ArtLibrary(s_cacheFolder));
    private static volatile string? s_cacheFolder;
    private readonly List<(string Group, List<Sprite> Sprites)> _groups = [];

    /// <summary>Builds the library, from the cache in <paramref name="cacheFolder"/> when it holds this build's art.</summary>
    public ArtLibrary(string? cacheFolder = null)
    {
        var specs = new List<(string Group, string Name, Func<PixelCanvas> Draw, Vector2 Pivot, bool Repeat)>();
        for (var i = 0; i < ArtNames.VehicleCount; i++)
        {
            var index = i;
            specs.Add(("vehicles", ArtNames.Vehicle(i), () => VehicleArt.Build(index), VehicleArt.Pivot, false));
        }
        specs.Add(("vehicles", ArtNames.DragonFlap, () => CharacterArt.Dragon(flapping: true), VehicleArt.Pivot, false));
        specs.Add(("vehicles", ArtNames.DragonFlame, CharacterArt.Flame, new Vector2(0f, 0.5f), false));
        specs.Add(("vehicles", ArtNames.Propeller, VehicleArt.Propeller, Centre, false));
        specs.Add(("vehicles", ArtNames.Rotor, VehicleArt.Rotor, Centre, false));
        for (var v = 0; v < ArtNames.PieceVariants; v++)
        {
            var variant = v;
            specs.Add(("cave", ArtNames.CaveFloor(v), () => TerrainArt.Piece(sky: false, ceiling: false, variant), TerrainPivot(ceiling: false), false));
            specs.Add(("cave", ArtNames.CaveCeiling(v), () => TerrainArt.Piece(sky: false, ceiling: true, variant), TerrainPivot(ceiling: true), false));
            specs.Add(("sky", ArtNames.SkyFloor(v), () => TerrainArt.Piece(sky: true, ceiling: false, variant), TerrainPivot(ceiling: false), false));
            specs.Add(("sky", ArtNames.SkyCeiling(v), () => TerrainArt.Piece(sky: true, ceiling: true, variant), TerrainPivot(ceiling: true), false));
        }
        specs.Add(("obstacles", ArtNames.Stalactite, ObstacleArt.Stalactite, new Vector2(0.5f, 1f), false));
        specs.Add(("obstacles", ArtNames.Stalagmite, ObstacleArt.Stalagmite, new Vector2(0.5f, 0f), false));
        specs.Add(("obstacles", ArtNames.CloudPenguin, ObstacleArt.CloudPenguin, Centre, false));
        specs.Add(("obstacles", ArtNames.Albatross, () => ObstacleArt.Albatross(0), Centre, false));
        specs.Add(("obstacles", ArtNames.AlbatrossGlide, () => ObstacleArt.Albatross(1), Centre, false));
        specs.Add(("pickups", ArtNames.Coin, () => PickupArt.Coin(0), Centre, false));
        specs.Add(("pickups", ArtNames.CoinGlint1, () => PickupArt.Coin(1), Centre, false));
        specs.Add(("pickups", ArtNames.CoinGlint2, () => PickupArt.Coin(2), Centre, false));
        specs.Add(("safe", ArtNames.SafeVariant(ArtNames.Stalactite), () => SafePaletteArt.Hazard(ObstacleArt.Stalactite()), new Vector2(0.5f, 1f), false));
        specs.Add(("safe", ArtNames.SafeVariant(ArtNames.Stalagmite), () => SafePaletteArt.Hazard(ObstacleArt.Stalagmite()), new Vector2(0.5f, 0f), false));
        specs.Add(("safe", ArtNames.SafeVariant(ArtNames.CloudPenguin), () => SafePaletteArt.Hazard(ObstacleArt.CloudPenguin()), Centre, false));
        specs.Add(("safe", ArtNames.SafeVariant(ArtNames.Albatross), () => SafePaletteArt.Hazard(ObstacleArt.Albatross(0)), Centre, false));
        specs.Add(("safe", ArtNames.SafeVariant(ArtNames.Coin), () => PickupArt.Coin(0, ArtPalette.ColourBlindSafe), Centre, false));
        specs.Add(("safe", ArtNames.SafeVariant(ArtNames.CoinGlint1), () => PickupArt.Coin(1, ArtPalette.ColourBlindSafe), Centre, false));
        specs.Add(("safe", ArtNames.SafeVariant(ArtNames.CoinGlint2), () => PickupArt.Coin(2, ArtPalette.ColourBlindSafe), Centre, false));
        specs.Add(("pickups", ArtNames.SpeedBonus, PickupArt.SpeedBonus, Centre, false));
        specs.Add(("backgrounds", ArtNames.CaveBackFar, BackgroundArt.CaveFar, Centre, true));
        specs.Add(("backgrounds", ArtNames.CaveBackMid, BackgroundArt.CaveMid, Centre, true));
        specs.Add(("backgrounds", ArtNames.SkyBackFar, BackgroundArt.SkyFar, Centre, true));
        specs.Add(("backgrounds", ArtNames.SkyBackMid, BackgroundArt.SkyMid, Centre, true));
        specs.Add(("scenery", ArtNames.Shadow, SceneryArt.Shadow, Centre, false));
        specs.Add(("scenery", ArtNames.Water, SceneryArt.Water, Centre, true));
        specs.Add(("scenery", ArtNames.CloudBank, SceneryArt.CloudBank, Centre, false));
        specs.Add(("scenery", ArtNames.CaveMotes, () => SceneryArt.Motes(161), Centre, false));
        specs.Add(("scenery", ArtNames.ShowroomMotes, () => SceneryArt.Motes(167), Centre, false));
        specs.Add(("scenery", ArtNames.Stage, SceneryArt.Stage, Centre, false));
        specs.Add(("scenery", ArtNames.Turntable, SceneryArt.Turntable, Centre, false));
        specs.Add(("effects", ArtNames.ExplosionParticle, EffectArt.Explosion, Centre, false));
        specs.Add(("effects", ArtNames.SmokeParticle, EffectArt.Smoke, Centre, false));
        specs.Add(("effects", ArtNames.Spark, EffectArt.Spark, Centre, false));
        specs.Add(("effects", ArtNames.ThrustFlame, EffectArt.Flame, new Vector2(1f, 0.5f), false));
        specs.Add(("ui", ArtNames.Panel, UiArt.Panel, Centre, false));
        specs.Add(("ui", ArtNames.Button, () => UiArt.Button(pressed: false), Centre, false));
        specs.Add(("ui", ArtNames.ButtonPressed, () => UiArt.Button(pressed: true), Centre, false));
        specs.Add(("ui", ArtNames.RoundButton, UiArt.RoundButton, Centre, false));
        foreach (var (name, draw) in UiArt.Icons())
        {
            specs.Add(("ui", name, draw, Centre, false));
        }
        foreach (var (code, draw) in FlagArt.Flags())
        {
            specs.Add(("flags", ArtNames.Flag(code), draw, Centre, false));
        }
        specs.Add(("flags", ArtNames.NeutralFlag, FlagArt.Neutral, Centre, false));

        var names = new string[specs.Count];
        for (var i = 0; i < specs.Count; i++)
        {
            names[i] = specs[i].Name;
        }
        var path = cacheFolder is null ? null : Path.Combine(cacheFolder, ArtCache.FileName);
        var textures = path is null ? null : ArtCache.TryRead(path, ArtCache.GeneratorVersion, names, out _);
        LoadedFromCache = textures is not null;
        if (textures is null)
        {
            // Every drawing is pure, so they run side by side; registering in list order keeps the result the same.
            // Each canvas becomes its texture at once, so the pixels never live twice.
            textures = new Texture[specs.Count];
            Parallel.For(0, specs.Count, i => textures[i] = specs[i].Draw().IntoTexture(specs[i].Name));
            if (path is not null)
            {
                // The window lets go of pixels it has uploaded; the writer keeps its own hold on them.
                var kept = new Texture[textures.Length];
                for (var i = 0; i < kept.Length; i++)
                {
                    kept[i] = new Texture(textures[i].Name, textures[i].Width, textures[i].Height, textures[i].Pixels);
                }
                Stored = Task.Run(() => Store(path, kept));
            }
        }
        for (var i = 0; i < specs.Count; i++)
        {
            var plan = specs[i];
            Group(plan.Group).Add(Make(textures[i], plan.Pivot, plan.Repeat));
        }
    }

    /// <summary>True when the pictures were read from the cache rather than drawn.</summary>
    public bool LoadedFromCache { get; }

    /// <summary>The cache being written after the pictures were drawn (done at once when nothing is written).</summary>
    public Task Stored { get; } = Task.CompletedTask;

    /// <summary>
    /// Keeps the shared library's pictures in <paramref name="folder"/> between starts; takes
    /// effect when called before the library is first used.
    /// </summary>
    public static void KeepIn(string folder) => s_cacheFolder ??= folder;

    /// <summary>Where the game registers <see cref="Library"/> among its resources, for the renderer's by-name lookups.</summary>
    public const string ResourcePath = "Art/TextureLibrary";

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

    /// <summary>A piece's origin is its left joint: centred across, at the joint depth from the open side.</summary>
    private static Vector2 TerrainPivot(bool ceiling) =>
        new(0.5f, ceiling ? ArtNames.PieceJoint / (float)ArtNames.PieceHeight : 1f - (ArtNames.PieceJoint / (float)ArtNames.PieceHeight));

    private List<Sprite> Group(string name)
    {
        foreach (var (group, sprites) in _groups)
        {
            if (group == name)
            {
                return sprites;
            }
        }
        var list = new List<Sprite>();
        _groups.Add((name, list));
        return list;
    }

    private Sprite Make(Texture texture, Vector2 pivot, bool repeat)
    {
        texture.Repeat = repeat;
        // Art never changes once drawn, so a window need not keep it beside its GPU copy.
        texture.ReleasableAfterUpload = true;
        var sprite = new Sprite(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height), pivot, PixelsPerUnit);
        return Library.Add(sprite);
    }

    /// <summary>A cache that cannot be written only means the next start draws again.</summary>
    private static void Store(string path, Texture[] textures)
    {
        try
        {
            ArtCache.Write(path, ArtCache.GeneratorVersion, textures);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
