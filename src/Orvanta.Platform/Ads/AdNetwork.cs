using System.Runtime.CompilerServices;
using Orvanta.Engine.Device;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Engine.Randomness;

namespace Orvanta.Platform.Ads;

/// <summary>
/// The desktop's advertising service: one per running world. It fills placements from a small
/// catalogue of the app's own cards after a latency in real (unscaled) time, with a settable fill
/// rate and failure, and draws what it shows through <see cref="AdOverlay"/>. Every callback
/// reaches the app on the main thread between frames, through the object the ad is registered
/// with. Its fill choices use a random source of its own, so ads never change a replayed run.
/// </summary>
public sealed class AdNetwork : IFrameSystem
{
    public const float DefaultLatencySeconds = 0.8f;
    public const float DefaultRewardSeconds = 5f;
    public const string NotStartedMessage = "The ad network is not started";
    public const string NoPlacementMessage = "No placement id";
    public const string OfflineMessage = "No network connection";
    public const string NoFillMessage = "No fill";

    private static readonly ConditionalWeakTable<Runtime, AdNetwork> s_networks = new();

    private readonly Runtime _world;
    private readonly GameRandom _random;
    private readonly List<(AdUnit Unit, double DueAt)> _loads = [];
    private List<AdCreative> _catalogue = [];
    private AdOverlay? _overlay;
    private double _realTime;
    private float _fillRate = 1f;
    private float _latency = DefaultLatencySeconds;
    private float _rewardSeconds = DefaultRewardSeconds;

    private AdNetwork(Runtime world)
    {
        _world = world;
        _random = new GameRandom(world.Options.Seed is { } seed ? seed ^ 0x5EEDAD5UL : (ulong)Environment.TickCount64);
        world.AddSystem(FramePhase.AfterLateFrame, this);
    }

    /// <summary>The network of the running world.</summary>
    public static AdNetwork Current => Of(Runtime.Require());

    public static AdNetwork Of(Runtime world) => s_networks.GetValue(world, static w => new AdNetwork(w));

    public bool IsInitialized { get; private set; }

    /// <summary>Share of loads that fill, 0..1.</summary>
    public float FillRate
    {
        get => _fillRate;
        set => _fillRate = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A fill rate lies between 0 and 1.");
    }

    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LatencySeconds
    {
        get => _latency;
        set => _latency = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A latency is zero or more seconds.");
    }

    /// <summary>While set, every load fails with this error text.</summary>
    public string? Failure { get; set; }

    /// <summary>Real seconds a rewarded card counts down before it grants its reward.</summary>
    public float RewardSeconds
    {
        get => _rewardSeconds;
        set => _rewardSeconds = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A countdown is above zero seconds.");
    }

    public IReadOnlyList<AdCreative> Catalogue => _catalogue;

    public AdStyle Style { get; set; } = new();

    /// <summary>Asked before anything shows and while it shows; false (a run in progress) keeps every ad off the screen.</summary>
    public Func<bool>? PresentationAllowed { get; set; }

    /// <summary>
    /// True while the app has a dialog up over its screen: the banner, drawn above the app, keeps out
    /// of sight and out of reach until the dialog closes, so only the dialog takes input.
    /// </summary>
    public Func<bool>? BannerCovered { get; set; }

    /// <summary>The desktop's window is always wider than tall.</summary>
    public ScreenOrientation Orientation => ScreenOrientation.Landscape;

    /// <summary>Loads waiting for their answer.</summary>
    public int PendingLoads => _loads.Count;

    internal bool HasOverlay => _overlay is not null;

    internal AdOverlay Overlay => _overlay ??= new AdOverlay(this);

    internal Runtime Runtime => _world;

    internal float RealDeltaTime => _world.GameTime.RealDeltaTime;

    public void Initialize() => IsInitialized = true;

    public void SetCatalogue(IEnumerable<AdCreative> creatives)
    {
        ArgumentNullException.ThrowIfNull(creatives);
        _catalogue = [.. creatives];
    }

    public BannerAdUnit CreateBanner(string placementId, float height = BannerAdUnit.StandardHeight) => new(this, placementId, height);

    public InterstitialAdUnit CreateInterstitial(string placementId) => new(this, placementId);

    public RewardedAdUnit CreateRewarded(string placementId) => new(this, placementId);

    /// <summary>The banner or card on screen now, if any (for tests and the renderer's checks).</summary>
    public AdUnit? ShownBanner => _overlay?.VisibleBanner;

    public FullScreenAdUnit? ShownCard => _overlay?.Card;

    internal bool IsPresentationAllowed() => PresentationAllowed?.Invoke() ?? true;

    internal bool IsBannerCovered() => BannerCovered?.Invoke() ?? false;

    internal void RequestLoad(AdUnit unit) => _loads.Add((unit, _realTime + _latency));

    internal void Forget(AdUnit unit)
    {
        for (var i = _loads.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_loads[i].Unit, unit))
            {
                _loads.RemoveAt(i);
            }
        }
        _overlay?.Remove(unit);
    }

    /// <summary>Runs <paramref name="handler"/> on the main thread while the ad's object lives.</summary>
    internal void Deliver(AdUnit unit, Action? handler, bool whenDisposed)
    {
        if (handler is null)
        {
            return;
        }
        _world.MainThread.Post(() =>
        {
            if ((unit.IsDisposed && !whenDisposed) || !EngineObject.IsAlive(unit.Owner))
            {
                return;
            }
            try
            {
                handler();
            }
            catch (Exception e)
            {
                _world.Logs.Error($"An ad callback of placement '{unit.PlacementId}' failed: {e}");
            }
        });
    }

    public void RunPhase(Runtime world)
    {
        _realTime += world.GameTime.RealDeltaTime;
        for (var i = 0; i < _loads.Count; i++)
        {
            var (unit, dueAt) = _loads[i];
            if (dueAt > _realTime)
            {
                continue;
            }
            _loads.RemoveAt(i);
            i--;
            Answer(unit);
        }
        _overlay?.Update();
    }

    private void Answer(AdUnit unit)
    {
        if (!IsInitialized)
        {
            unit.Fail(NotStartedMessage);
        }
        else if (unit.PlacementId.Length == 0)
        {
            unit.Fail(NoPlacementMessage);
        }
        else if (Failure is { } failure)
        {
            unit.Fail(failure);
        }
        else if (_world.Network.Reachability == NetworkReachability.NotReachable)
        {
            unit.Fail(OfflineMessage);
        }
        else if (_catalogue.Count == 0 || _random.Value >= _fillRate)
        {
            unit.Fail(NoFillMessage);
        }
        else
        {
            unit.Fill(_catalogue[_random.Range(0, _catalogue.Count)]);
        }
    }
}
