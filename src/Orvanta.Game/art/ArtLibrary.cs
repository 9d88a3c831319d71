using System.Numerics;
using Orvanta.Engine.Geometry;
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>
/// Every picture of the game by name (see <see cref="ArtNames"/>), drawn by code. A picture is
/// drawn when its pixels are first wanted, so a world without a window (a headless run, a
/// server's check of a run) draws none, and a window draws only what it shows; wanting one picture
/// starts drawing the rest of its set (<see cref="CaveSet"/>, <see cref="SkySet"/>, …) on worker
/// threads. All sprites use <see cref="PixelsPerUnit"/> pixels per world unit. With a cache folder
/// (<see cref="KeepIn"/>) the pictures drawn are stored there once their set is done, and a later
/// start reads them back one by one instead of drawing them.
/// </summary>
public sealed class ArtLibrary
{
    public const float PixelsPerUnit = 100f;

    /// <summary>What every world and the menus show: vehicles, hazards, coins, effects, the interface.</summary>
    public const string CommonSet = "common";

    /// <summary>The cave world: its wall pieces, backdrop and motes.</summary>
    public const string CaveSet = "cave";

    /// <summary>The sky world: its cloud pieces, backdrop and cloud bank.</summary>
    public const string SkySet = "sky";

    public const string ShowroomSet = "showroom";

    /// <summary>The hazards and coins in the colour-blind-safe palette.</summary>
    public const string SafeSet = "safe";

    public const string FlagSet = "flags";

    private static readonly ParallelOptions s_drawing = new() { MaxDegreeOfParallelism = 4 };
    private static readonly Lazy<ArtLibrary> s_shared = new(() => new ArtLibrary(s_cacheFolder));
    private static volatile string? s_cacheFolder;
    private readonly List<(string Group, List<Sprite> Sprites)> _groups = [];
    private readonly List<Plan> _plans;
    private readonly Texture[] _textures;
    private readonly ArtCacheFile? _cache;
    private readonly int[] _cached;
    private readonly string? _cachePath;
    private readonly byte[]?[] _packed;
    private readonly Lock _storing = new();
    private readonly HashSet<string> _startedSets = new(StringComparer.Ordinal);
    private readonly List<Task> _preparing = [];
    private int _unsaved;

    /// <summary>Builds the library, reading from the cache in <paramref name="cacheFolder"/> what it holds of this build's art.</summary>
    public ArtLibrary(string? cacheFolder = null)
    {
        _plans = Plans();
        _cachePath = cacheFolder is null ? null : Path.Combine(cacheFolder, ArtCache.FileName);
        _cache = _cachePath is null ? null : ArtCacheFile.TryOpen(_cachePath, ArtCache.GeneratorVersion, out _);
        LoadedFromCache = _cache is not null;
        _cached = new int[_plans.Count];
        _packed = new byte[]?[_plans.Count];
        _textures = new Texture[_plans.Count];
        for (var i = 0; i < _plans.Count; i++)
        {
            var index = i;
            var plan = _plans[i];
            var stored = _cache?.IndexOf(plan.Name) ?? -1;
            _cached[i] = stored >= 0 && _cache!.Size(stored) == (plan.Width, plan.Height) ? stored : -1;
            _textures[i] = new Texture(plan.Name, plan.Width, plan.Height, () => Make(index));
            Group(plan.Group).Add(Make(_textures[i], plan.Pivot, plan.Repeat));
        }
    }

    /// <summary>True when a cache of this build's art was found, so the pictures it holds are read rather than drawn.</summary>
    public bool LoadedFromCache { get; }

    /// <summary>
    /// Once the sets started so far are done, writes the cache (when the library has a folder)
    /// with every picture drawn beside those the old cache held; the library does this itself
    /// whenever a set is done.
    /// </summary>
    public async Task Store()
    {
        Task[] preparing;
        lock (_startedSets)
        {
            preparing = [.. _preparing];
        }
        await Task.WhenAll(preparing).ConfigureAwait(false);
        await Task.Run(StoreNow).ConfigureAwait(false);
    }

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

    /// <summary>
    /// Starts drawing (or reading) the pictures a window needs for <paramref name="sky"/> or the
    /// cave, on worker threads, so the first frames need not wait for them; the other world's
    /// pictures follow when one of them is first wanted.
    /// </summary>
    public void PrepareFor(bool sky)
    {
        PrepareSet(CommonSet);
        PrepareSet(sky ? SkySet : CaveSet);
    }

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

    /// <summary>The pixels of picture <paramref name="index"/>, wanted now; the rest of its set follows on worker threads.</summary>
    private ByteColor[] Make(int index)
    {
        PrepareSet(_plans[index].Set);
        var plan = _plans[index];
        if (_cached[index] >= 0)
        {
            var read = new ByteColor[plan.Width * plan.Height];
            if (_cache!.TryRead(_cached[index], read))
            {
                return read;
            }
        }
        var pixels = plan.Draw().IntoTexture(plan.Name).Pixels;
        if (_cachePath is not null && pixels.Length == plan.Width * plan.Height)
        {
            // Packed at once, so the cache can be written later without holding the pixels.
            _packed[index] = ArtCache.Pack(pixels);
            Interlocked.Exchange(ref _unsaved, 1);
        }
        return pixels;
    }

    private void PrepareSet(string set)
    {
        lock (_startedSets)
        {
            if (!_startedSets.Add(set))
            {
                return;
            }
        }
        var members = new List<Texture>();
        for (var i = 0; i < _plans.Count; i++)
        {
            if (_plans[i].Set == set)
            {
                members.Add(_textures[i]);
            }
        }
        // Every drawing is pure, so they run side by side; a picture wanted meanwhile waits for its own.
        // Four at a time: each drawing holds scratch canvases, and with every core drawing at once
        // the first start's peak was about 7 MB higher for little gain in time.
        var preparing = Task.Run(() =>
        {
            Parallel.ForEach(members, s_drawing, static texture => texture.Prepare());
            StoreNow();
        });
        lock (_startedSets)
        {
            _preparing.Add(preparing);
        }
    }

    /// <summary>
    /// Writes the cache when something was drawn since the last write: the pictures drawn in this
    /// run and, copied as they are, those the old cache held. A cache that cannot be written only
    /// means a later start draws again.
    /// </summary>
    private void StoreNow()
    {
        if (_cachePath is null)
        {
            return;
        }
        lock (_storing)
        {
            if (Interlocked.Exchange(ref _unsaved, 0) == 0)
            {
                return;
            }
            var pictures = new List<PackedPicture>();
            for (var i = 0; i < _plans.Count; i++)
            {
                if (_packed[i] is { } packed)
                {
                    pictures.Add(new PackedPicture(_plans[i].Name, _plans[i].Width, _plans[i].Height, packed));
                }
                else if (_cached[i] >= 0 && _cache!.TryReadPacked(_cached[i]) is { } kept)
                {
                    pictures.Add(kept);
                }
            }
            try
            {
                ArtCache.Write(_cachePath, ArtCache.GeneratorVersion, pictures);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>Every picture: its sheet in the preview, the set it is loaded with, name, size, drawing, pivot and wrapping.</summary>
    private static List<Plan> Plans()
    {
        var plans = new List<Plan>();
        void Add(string group, string set, string name, int width, int height, Func<PixelCanvas> draw, Vector2 pivot, bool repeat = false) =>
            plans.Add(new Plan(group, set, name, width, height, draw, pivot, repeat));

        for (var i = 0; i < ArtNames.VehicleCount; i++)
        {
            var index = i;
            Add("vehicles", CommonSet, ArtNames.Vehicle(i), VehicleArt.Width, VehicleArt.Height, () => VehicleArt.Build(index), VehicleArt.Pivot);
        }
        Add("vehicles", CommonSet, ArtNames.DragonFlap, VehicleArt.Width, VehicleArt.Height, () => CharacterArt.Dragon(flapping: true), VehicleArt.Pivot);
        Add("vehicles", CommonSet, ArtNames.DragonFlame, 120, 60, CharacterArt.Flame, new Vector2(0f, 0.5f));
        Add("vehicles", CommonSet, ArtNames.Propeller, 24, 80, VehicleArt.Propeller, Centre);
        Add("vehicles", CommonSet, ArtNames.Rotor, 20, 140, VehicleArt.Rotor, Centre);
        for (var v = 0; v < ArtNames.PieceVariants; v++)
        {
            var variant = v;
            var width = ArtNames.PieceWidth(v);
            Add("cave", CaveSet, ArtNames.CaveFloor(v), width, ArtNames.PieceHeight, () => TerrainArt.Piece(sky: false, ceiling: false, variant), TerrainPivot(ceiling: false));
            Add("cave", CaveSet, ArtNames.CaveCeiling(v), width, ArtNames.PieceHeight, () => TerrainArt.Piece(sky: false, ceiling: true, variant), TerrainPivot(ceiling: true));
            Add("sky", SkySet, ArtNames.SkyFloor(v), width, ArtNames.PieceHeight, () => TerrainArt.Piece(sky: true, ceiling: false, variant), TerrainPivot(ceiling: false));
            Add("sky", SkySet, ArtNames.SkyCeiling(v), width, ArtNames.PieceHeight, () => TerrainArt.Piece(sky: true, ceiling: true, variant), TerrainPivot(ceiling: true));
        }
        Add("obstacles", CommonSet, ArtNames.Stalactite, ObstacleArt.SpikeWidth, ObstacleArt.SpikeHeight, ObstacleArt.Stalactite, new Vector2(0.5f, 1f));
        Add("obstacles", CommonSet, ArtNames.Stalagmite, ObstacleArt.SpikeWidth, ObstacleArt.SpikeHeight, ObstacleArt.Stalagmite, new Vector2(0.5f, 0f));
        Add("obstacles", CommonSet, ArtNames.CloudPenguin, ObstacleArt.PenguinWidth, ObstacleArt.PenguinHeight, ObstacleArt.CloudPenguin, Centre);
        Add("obstacles", CommonSet, ArtNames.Albatross, ObstacleArt.AlbatrossWidth, ObstacleArt.AlbatrossHeight, () => ObstacleArt.Albatross(0), Centre);
        Add("obstacles", CommonSet, ArtNames.AlbatrossGlide, ObstacleArt.AlbatrossWidth, ObstacleArt.AlbatrossHeight, () => ObstacleArt.Albatross(1), Centre);
        Add("pickups", CommonSet, ArtNames.Coin, 64, 64, () => PickupArt.Coin(0), Centre);
        Add("pickups", CommonSet, ArtNames.CoinGlint1, 64, 64, () => PickupArt.Coin(1), Centre);
        Add("pickups", CommonSet, ArtNames.CoinGlint2, 64, 64, () => PickupArt.Coin(2), Centre);
        Add("safe", SafeSet, ArtNames.SafeVariant(ArtNames.Stalactite), ObstacleArt.SpikeWidth, ObstacleArt.SpikeHeight, () => SafePaletteArt.Hazard(ObstacleArt.Stalactite()), new Vector2(0.5f, 1f));
        Add("safe", SafeSet, ArtNames.SafeVariant(ArtNames.Stalagmite), ObstacleArt.SpikeWidth, ObstacleArt.SpikeHeight, () => SafePaletteArt.Hazard(ObstacleArt.Stalagmite()), new Vector2(0.5f, 0f));
        Add("safe", SafeSet, ArtNames.SafeVariant(ArtNames.CloudPenguin), ObstacleArt.PenguinWidth, ObstacleArt.PenguinHeight, () => SafePaletteArt.Hazard(ObstacleArt.CloudPenguin()), Centre);
        Add("safe", SafeSet, ArtNames.SafeVariant(ArtNames.Albatross), ObstacleArt.AlbatrossWidth, ObstacleArt.AlbatrossHeight, () => SafePaletteArt.Hazard(ObstacleArt.Albatross(0)), Centre);
        Add("safe", SafeSet, ArtNames.SafeVariant(ArtNames.Coin), 64, 64, () => PickupArt.Coin(0, ArtPalette.ColourBlindSafe), Centre);
        Add("safe", SafeSet, ArtNames.SafeVariant(ArtNames.CoinGlint1), 64, 64, () => PickupArt.Coin(1, ArtPalette.ColourBlindSafe), Centre);
        Add("safe", SafeSet, ArtNames.SafeVariant(ArtNames.CoinGlint2), 64, 64, () => PickupArt.Coin(2, ArtPalette.ColourBlindSafe), Centre);
        Add("pickups", CommonSet, ArtNames.SpeedBonus, 72, 72, PickupArt.SpeedBonus, Centre);
        Add("backgrounds", CaveSet, ArtNames.CaveBackFar, BackgroundArt.Width, BackgroundArt.Height, BackgroundArt.CaveFar, Centre, repeat: true);
        Add("backgrounds", CaveSet, ArtNames.CaveBackMid, BackgroundArt.Width, BackgroundArt.Height, BackgroundArt.CaveMid, Centre, repeat: true);
        Add("backgrounds", SkySet, ArtNames.SkyBackFar, BackgroundArt.Width, BackgroundArt.Height, BackgroundArt.SkyFar, Centre, repeat: true);
        Add("backgrounds", SkySet, ArtNames.SkyBackMid, BackgroundArt.Width, BackgroundArt.Height, BackgroundArt.SkyMid, Centre, repeat: true);
        Add("scenery", CommonSet, ArtNames.Shadow, 128, 32, SceneryArt.Shadow, Centre);
        Add("scenery", CommonSet, ArtNames.Water, 512, 128, SceneryArt.Water, Centre, repeat: true);
        Add("scenery", SkySet, ArtNames.CloudBank, 1024, 256, SceneryArt.CloudBank, Centre);
        Add("scenery", CaveSet, ArtNames.CaveMotes, 512, 512, () => SceneryArt.Motes(161), Centre);
        Add("scenery", ShowroomSet, ArtNames.ShowroomMotes, 512, 512, () => SceneryArt.Motes(167), Centre);
        Add("scenery", ShowroomSet, ArtNames.Stage, 1024, 576, SceneryArt.Stage, Centre);
        Add("scenery", ShowroomSet, ArtNames.Turntable, 256, 96, SceneryArt.Turntable, Centre);
        Add("effects", CommonSet, ArtNames.ExplosionParticle, 64, 64, EffectArt.Explosion, Centre);
        Add("effects", CommonSet, ArtNames.SmokeParticle, 64, 64, EffectArt.Smoke, Centre);
        Add("effects", CommonSet, ArtNames.Spark, 32, 32, EffectArt.Spark, Centre);
        Add("effects", CommonSet, ArtNames.ThrustFlame, 96, 48, EffectArt.Flame, new Vector2(1f, 0.5f));
        Add("ui", CommonSet, ArtNames.Panel, 192, 192, UiArt.Panel, Centre);
        Add("ui", CommonSet, ArtNames.Button, 256, 96, () => UiArt.Button(pressed: false), Centre);
        Add("ui", CommonSet, ArtNames.ButtonPressed, 256, 96, () => UiArt.Button(pressed: true), Centre);
        Add("ui", CommonSet, ArtNames.RoundButton, 128, 128, UiArt.RoundButton, Centre);
        foreach (var (name, draw) in UiArt.Icons())
        {
            Add("ui", CommonSet, name, UiArt.IconSize, UiArt.IconSize, draw, Centre);
        }
        foreach (var (code, draw) in FlagArt.Flags())
        {
            Add("flags", FlagSet, ArtNames.Flag(code), FlagArt.Width, FlagArt.Height, draw, Centre);
        }
        Add("flags", FlagSet, ArtNames.NeutralFlag, FlagArt.Width, FlagArt.Height, FlagArt.Neutral, Centre);
        return plans;
    }

    private readonly record struct Plan(string Group, string Set, string Name, int Width, int Height, Func<PixelCanvas> Draw, Vector2 Pivot, bool Repeat);
}
