namespace Orvanta.Platform.Analytics;

/// <summary>One parameter as the parameter-list analytics service takes it: a name and a text value.</summary>
public readonly record struct AnalyticsParameter(string Name, string Value);
