namespace Orvanta.Platform.Analytics;

/// <summary>The outside analytics service that takes an event as a name and a list of text parameters.</summary>
public interface IParameterListSdk
{
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}
