using System.Diagnostics.Tracing;

namespace Blobworks.Bench.Probes;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated), counted by the type that crossed the
/// mark and by what the probe was doing then (<see cref="Kind"/>), to tell what allocates.
/// </summary>
internal sealed class AllocationSamples : EventListener
{
    /// <summary>What the samples from now on are counted under.</summary>
    public volatile string Kind = "";

    public readonly Dictionary<(string kind, string type), int> Counts = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName?.StartsWith("GCAllocationTick") != true || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        var key = (Kind, e.Payload[i]?.ToString() ?? "?");
        lock (Counts) Counts[key] = Counts.GetValueOrDefault(key) + 1;
    }
}
