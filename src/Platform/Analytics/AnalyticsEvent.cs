namespace Platform.Analytics;

/// <summary>
/// One event the analytics stand-in received: its kind ("event", "progression", "design", "ad"), name
/// and parameters as text; a named event also keeps its typed bundle.
/// </summary>
public sealed record AnalyticsEvent(string Kind, string Name, IReadOnlyDictionary<string, string> Parameters, IReadOnlyList<BundleEntry>? Bundle = null)
{
    public string? this[string parameter] => Parameters.TryGetValue(parameter, out var v) ? v : null;
}
