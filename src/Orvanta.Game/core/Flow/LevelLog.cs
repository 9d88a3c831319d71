using Orvanta.Engine.Objects;
using Orvanta.Game.Online;
using Orvanta.Game.Telemetry;

namespace Orvanta.Game.Core.Flow;

/// <summary>Reports a screen visit to analytics; its home handler reports leaving a run for the home panel.</summary>
public class LevelLog : Behaviour
{
    public string message = string.Empty;

    protected override void OnFirstFrame() => ReportVisit();

    /// <summary>Reports the visit; also when a screen comes back without its scene being loaded again.</summary>
    public void ReportVisit() => ReportEvent(message, null, skipPlayFab: false);

    public void Home()
    {
        ReportEvent("back_to_home", null, skipPlayFab: false);
        DataManager.Existing?.Reset();
    }

    /// <summary>Reports one event to every analytics destination.</summary>
    protected virtual void ReportEvent(string eventName, Dictionary<string, object>? parameters, bool skipPlayFab) =>
        AnalyticsManager.Instance?.Custom(eventName, parameters, skipPlayFab);
}
