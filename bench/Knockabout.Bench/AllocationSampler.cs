using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Knockabout.Bench;

/// <summary>
/// Names what a stretch of frames allocates: the runtime's allocation-tick events (one about every
/// 100 KB allocated, carrying the type of the object that crossed the mark) counted by type, on
/// this process's own event source, so no outside profiler is needed.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, int> _types = new();
    private volatile bool _on;

    public void Start()
    {
        _types.Clear();
        _on = true;
    }

    public void Stop() => _on = false;

    /// <summary>Sampled types, most frequent first.</summary>
    public IReadOnlyList<(string type, int samples)> Top(int n) =>
        _types.OrderByDescending(p => p.Value).Take(n).Select(p => (p.Key, p.Value)).ToList();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal))
        {
            return;
        }
        var index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (index < 0 || e.Payload?[index] is not string type)
        {
            return;
        }
        _types.AddOrUpdate(type, 1, (_, n) => n + 1);
    }
}
