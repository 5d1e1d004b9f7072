using System.Diagnostics.Tracing;

/// <summary>
/// The load program's own collections from the runtime's collector events of this process: what each kept (the
/// survivors a young collection's pause grows with) and, with <c>--allocations</c>, the allocation samples by type
/// (one about every 100 KB), to tell which of its reads and writes make the garbage whose collections stop all its
/// clients at once.
/// </summary>
internal sealed class OwnAllocations(bool byType) : EventListener
{
    private const int HeapStatsEvent = 4;
    private const int AllocationTickEvent = 10;
    private readonly object _gate = new();
    private readonly Dictionary<string, long> _byType = new(StringComparer.Ordinal);
    private volatile bool _counting;
    private long _promoted;
    private int _collections;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, byType ? EventLevel.Verbose : EventLevel.Informational, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_counting || e.Payload is null) return;
        var names = e.PayloadNames!;
        if (e.EventId == HeapStatsEvent)
        {
            var kept = Convert.ToInt64(e.Payload[names.IndexOf("TotalPromotedSize0")], System.Globalization.CultureInfo.InvariantCulture)
                       + Convert.ToInt64(e.Payload[names.IndexOf("TotalPromotedSize1")], System.Globalization.CultureInfo.InvariantCulture);
            lock (_gate) (_promoted, _collections) = (_promoted + kept, _collections + 1);
            return;
        }
        if (!byType || e.EventId != AllocationTickEvent) return;
        var type = e.Payload[names.IndexOf("TypeName")] as string ?? "?";
        var bytes = names.IndexOf("AllocationAmount64") is >= 0 and var i ? Convert.ToInt64(e.Payload[i], System.Globalization.CultureInfo.InvariantCulture) : 100_000;
        lock (_gate) _byType[type] = _byType.GetValueOrDefault(type) + bytes;
    }

    public void Start() => _counting = true;

    public void Stop() => _counting = false;

    /// <summary>What a collection kept of the young generations, on average.</summary>
    public double KeptMegabytes
    {
        get { lock (_gate) return _promoted / 1048576.0 / Math.Max(1, _collections); }
    }

    public IReadOnlyList<(string Type, long Bytes)> TopTypes(int count)
    {
        lock (_gate) return [.. _byType.OrderByDescending(t => t.Value).Take(count).Select(t => (t.Key, t.Value))];
    }
}
