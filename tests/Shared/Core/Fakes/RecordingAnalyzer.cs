/*
 * Collects analytics events in a thread-safe queue, so a test can read them back in arrival order;
 * parameter dictionaries are kept by reference.
 */
using System.Collections.Concurrent;
using TessaroCore.Ports;

namespace Tessaro.Tests.Shared.Core.Fakes;

/// <summary>Keeps every event handed to it, in order.</summary>
public sealed class RecordingAnalyzer : IAppAnalyzer
{
    public ConcurrentQueue<(string Name, IDictionary<string, object?>? Parameters)> Events { get; } = new();

    public void SendCustomEvent(string eventName, IDictionary<string, object?>? parameters) => Events.Enqueue((eventName, parameters));
}
