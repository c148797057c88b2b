using System.Diagnostics.Tracing;

namespace GameBench;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB) by type name while enabled, so a
/// frame that allocates shows what it allocates.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const int AllocationTickEventId = 10;
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> _byType = [];

    public bool IsSampling { get; set; }

    /// <summary>The sampled type names, most sampled first.</summary>
    public IEnumerable<(string Type, int Samples)> Top(int count)
    {
        lock (_byType)
        {
            return _byType.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value)).ToArray();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!IsSampling || e.EventId != AllocationTickEventId || e.Payload is null)
        {
            return;
        }

        var at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var name = at >= 0 ? e.Payload[at] as string ?? "?" : "?";
        lock (_byType)
        {
            _byType[name] = _byType.GetValueOrDefault(name) + 1;
        }
    }
}
