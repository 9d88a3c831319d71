using Orvanta.Engine.Hosting;
using Orvanta.Engine.Objects;
using Orvanta.Game.Core;

namespace Orvanta.Game.Replays;

/// <summary>
/// The home panel's button that plays the selected vehicle's best run back: shown only while
/// that vehicle has a kept best run to show.
/// </summary>
public class WatchBestButton : Behaviour
{
    public const string ObjectName = "WatchBestButton";
    public const string CaptionText = "WATCH BEST";

    /// <summary>The button itself, shown and hidden from here (this sits on the panel, which stays up).</summary>
    public SceneObject? Button;

    private BestRunStore? _store;

    /// <summary>The kept best run of the selected vehicle, or null.</summary>
    public Replay? Best
    {
        get
        {
            var world = Runtime.Require();
            _store ??= world.Scenes.FindFirst<BestRunStore>();
            return _store?.Best(world.Preferences.GetInt(LevelManager.OwnedVehicleKey, 0));
        }
    }

    /// <summary>Plays the best run back in the game scene.</summary>
    public void Watch()
    {
        if (Best is { } best)
        {
            ReplayViewer.Watch(Runtime.Require(), best);
        }
    }

    protected override void OnFrame()
    {
        var shown = Best != null && !LevelManager.IsWatchingReplay;
        if (Button != null && Button.ActiveFlag != shown)
        {
            Button.SetActive(shown);
        }
    }
}
