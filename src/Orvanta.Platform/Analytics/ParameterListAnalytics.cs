using System.Globalization;
using Orvanta.Engine.Diagnostics;

namespace Orvanta.Platform.Analytics;

/// <summary>
/// The game's side of the parameter-list analytics service. The service takes at most
/// <see cref="MaxParameters"/> parameters per event, so a larger map is sent as the name alone
/// (its parameters still reach the other destinations). A build without the service configured
/// says so once and drops every event.
/// </summary>
public sealed class ParameterListAnalytics
{
    public const int MaxParameters = 10;
    public const string OffMessage = "Parameter-list analytics is off: this build has no service configured for it.";

    private readonly IParameterListSdk? _sdk;

    public ParameterListAnalytics(IParameterListSdk? sdk, DebugConsole console)
    {
        ArgumentNullException.ThrowIfNull(console);
        _sdk = sdk;
        if (sdk is null)
        {
            console.Info(OffMessage);
        }
    }

    public bool IsConfigured => _sdk is not null;

    public void LogEvent(string name) => _sdk?.LogEvent(name, []);

    public void LogEvent(string name, IReadOnlyDictionary<string, object> parameters) =>
        _sdk?.LogEvent(name, BuildParameters(parameters));

    /// <summary>One parameter per entry in the map's order, each value as text; none when the map has more than ten.</summary>
    public static IReadOnlyList<AnalyticsParameter> BuildParameters(IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (parameters.Count > MaxParameters)
        {
            return [];
        }
        var list = new List<AnalyticsParameter>(parameters.Count);
        foreach (var (name, value) in parameters)
        {
            list.Add(new AnalyticsParameter(name, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""));
        }
        return list;
    }
}
