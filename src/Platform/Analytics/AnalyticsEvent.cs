namespace Platform.Analytics;

/// <summary>One analytics event: a name and one named parameter whose value is a text, an integer or a float.</summary>
public readonly record struct AnalyticsEvent(string Name, string Parameter, object Value, DateTime Utc);
