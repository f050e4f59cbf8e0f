using System.Diagnostics.Tracing;

namespace Stickmen.Bench;

/// <summary>
/// Samples the runtime's allocation ticks (one event about every 100 KB) by type, to find what
/// a case allocates per frame. Turned on with --trace-alloc; it slows the run a little.
/// </summary>
public sealed class AllocationTrace : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    readonly Dictionary<string, long> _bytesByType = new();
    volatile bool _recording;

    public void Start() { lock (_bytesByType) _bytesByType.Clear(); _recording = true; }
    public void Stop() => _recording = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int typeIndex = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        int sizeIndex = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        var type = typeIndex >= 0 ? e.Payload[typeIndex] as string ?? "?" : "?";
        long size = sizeIndex >= 0 && e.Payload[sizeIndex] is ulong u ? (long)u : 100_000;
        lock (_bytesByType) _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + size;
    }

    public IReadOnlyList<string> Top(int count)
    {
        lock (_bytesByType)
            return _bytesByType.OrderByDescending(kv => kv.Value).Take(count).Select(kv => $"~{kv.Value / 1024.0:0} KB {kv.Key}").ToList();
    }
}
