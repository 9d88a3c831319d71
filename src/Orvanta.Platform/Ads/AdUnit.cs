using Orvanta.Engine.Objects;

namespace Orvanta.Platform.Ads;

/// <summary>
/// One placement's ad, from load to disposal. Loads are asynchronous: the answer (fill or
/// no-fill) comes later as a callback on the main thread, and only while the ad is registered
/// with a live scene object. A disposed ad hears nothing more about its loads.
/// </summary>
public abstract class AdUnit
{
    private protected AdUnit(AdNetwork network, string placementId)
    {
        Network = network;
        PlacementId = placementId ?? string.Empty;
    }

    public AdNetwork Network { get; }

    public string PlacementId { get; }

    /// <summary>The object callbacks are delivered through; none are delivered without one.</summary>
    public SceneObject? Owner { get; private set; }

    /// <summary>The card this ad was filled with; none until a load fills it.</summary>
    public AdCreative? Creative { get; private set; }

    public bool IsLoading { get; private set; }

    /// <summary>Filled and not yet shown (a full-screen ad shows once per load).</summary>
    public bool IsLoaded => Creative is not null && !IsDisposed && !IsUsed;

    public bool IsDisposed { get; private set; }

    private protected bool IsUsed { get; set; }

    public Action? Loaded { get; set; }

    public Action<string>? LoadFailed { get; set; }

    public Action? Impression { get; set; }

    public Action? Clicked { get; set; }

    public void Register(SceneObject owner) => Owner = owner ?? throw new ArgumentNullException(nameof(owner));

    /// <summary>Asks for a card; <see cref="Loaded"/> or <see cref="LoadFailed"/> follows.</summary>
    public void Load()
    {
        if (IsDisposed || IsLoading)
        {
            return;
        }
        IsLoading = true;
        Network.RequestLoad(this);
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        IsLoading = false;
        Network.Forget(this);
    }

    internal void Fill(AdCreative creative)
    {
        IsLoading = false;
        Creative = creative;
        IsUsed = false;
        Network.Deliver(this, Loaded, whenDisposed: false);
    }

    internal void Fail(string error)
    {
        IsLoading = false;
        var handler = LoadFailed;
        if (handler is not null)
        {
            Network.Deliver(this, () => handler(error), whenDisposed: false);
        }
    }

    internal void ReportImpression() => Network.Deliver(this, Impression, whenDisposed: false);

    internal void ReportClick() => Network.Deliver(this, Clicked, whenDisposed: true);
}
