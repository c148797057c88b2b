namespace TessaroApp.Shell.Adapters;

/// <summary>One analytics event as the desktop keeps it.</summary>
/// <param name="Name">The event's name.</param>
/// <param name="Parameters">The converted parameters, or null.</param>
/// <param name="Time">When it was handed over (UTC).</param>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object>? Parameters, DateTime Time);
