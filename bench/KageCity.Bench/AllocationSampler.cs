using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace KageCity.Bench;

/// <summary>
/// Which types the measured frames allocate: the runtime reports a sample about every 100 KB allocated, naming the
/// type of the object that crossed the mark, so types show in proportion to the bytes they take. Its reports arrive
/// on a thread of their own, so counting them adds nothing to the main thread's bytes.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    // The runtime's GC keyword; its allocation samples come at the verbose level.
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private const string AllocationTick = "GCAllocationTick_V4";

    private readonly ConcurrentDictionary<string, int> samples = new();
    private volatile bool counting;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs data)
    {
        if (!counting || data.EventName != AllocationTick || data.PayloadNames is null) return;
        var index = data.PayloadNames.IndexOf("TypeName");
        var type = index >= 0 ? data.Payload?[index] as string ?? "?" : "?";
        samples.AddOrUpdate(type, 1, (_, n) => n + 1);
    }

    public void Start()
    {
        samples.Clear();
        counting = true;
    }

    public void Stop() => counting = false;

    /// <summary>The sampled types, most sampled first, with about how many bytes each stands for.</summary>
    public string Summary(int top = 12)
    {
        if (samples.IsEmpty) return "  no allocation sample (less than about 100 KB allocated)";
        return string.Join(Environment.NewLine, samples.OrderByDescending(p => p.Value).Take(top)
            .Select(p => $"  {p.Value,5} × ~100 KB  {p.Key}"));
    }
}
