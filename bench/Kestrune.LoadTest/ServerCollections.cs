using System.Diagnostics.Tracing;
using Microsoft.Diagnostics.NETCore.Client;
using Microsoft.Diagnostics.Tracing;
using Microsoft.Diagnostics.Tracing.Parsers;

/// <summary>
/// The server program's collections, read from its runtime's events (the collector's keyword, with its allocation
/// samples) over the diagnostics port: how many, how long they stopped the server, and what it allocated, counted
/// between <see cref="Start"/> and <see cref="Stop"/> by the events' own times. Every request in flight waits
/// through each pause, so they are a share of the latencies measured.
/// </summary>
internal sealed class ServerCollections : IDisposable
{
    private readonly EventPipeSession _session;
    private readonly Task _reading;
    private readonly object _gate = new();
    private DateTime _from = DateTime.MaxValue;
    private DateTime _to = DateTime.MaxValue;
    private long _allocated;
    private long _promoted;
    private double _longestMs;
    private readonly Dictionary<string, long> _byType = new(StringComparer.Ordinal);
    private readonly int[] _collections = new int[3];
    private double _pausedMs;
    private DateTime? _suspendedAt;
    private int _depth;
    private readonly List<(DateTime At, double Ms, int Depth)> _pauses = [];

    private ServerCollections(EventPipeSession session)
    {
        _session = session;
        var source = new EventPipeEventSource(session.EventStream);
        source.Clr.GCAllocationTick += e => Count(e.TimeStamp, () =>
        {
            _allocated += e.AllocationAmount64;
            _byType[e.TypeName ?? "?"] = _byType.GetValueOrDefault(e.TypeName ?? "?") + e.AllocationAmount64;
        });
        source.Clr.GCStart += e => _depth = Math.Clamp(e.Depth, 0, 2);
        // What each collection kept (copied or marked): the survivors of the young generations are what a young
        // collection's pause grows with.
        source.Clr.GCHeapStats += e => Count(e.TimeStamp, () => _promoted += e.TotalPromotedSize0 + e.TotalPromotedSize1);
        source.Clr.GCSuspendEEStart += e => _suspendedAt = e.TimeStamp;
        source.Clr.GCRestartEEStop += e =>
        {
            if (_suspendedAt is not { } at) return;
            _suspendedAt = null;
            Count(at, () =>
            {
                _collections[_depth]++;
                var ms = (e.TimeStamp - at).TotalMilliseconds;
                _pausedMs += ms;
                _longestMs = Math.Max(_longestMs, ms);
                _pauses.Add((at, ms, _depth));
            });
        };
        _reading = Task.Run(() =>
        {
            try { source.Process(); } catch (Exception e) when (e is IOException or ObjectDisposedException or EndOfStreamException) { }
        });
    }

    /// <summary>Listens to the process <paramref name="pid"/>; none where its diagnostics port cannot be reached.</summary>
    public static ServerCollections? TryListen(int pid)
    {
        try
        {
            var provider = new EventPipeProvider("Microsoft-Windows-DotNETRuntime", EventLevel.Verbose, (long)ClrTraceEventParser.Keywords.GC);
            return new ServerCollections(new DiagnosticsClient(pid).StartEventPipeSession(provider, requestRundown: false));
        }
        catch (Exception e) when (e is ServerNotAvailableException or UnsupportedCommandException or IOException or TimeoutException)
        {
            Console.Error.WriteLine("The server's collections are not counted: " + e.Message);
            return null;
        }
    }

    private void Count(DateTime at, Action count)
    {
        lock (_gate)
        {
            if (at >= _from && at < _to) count();
        }
    }

    public void Start()
    {
        lock (_gate) _from = DateTime.Now;
    }

    public void Stop()
    {
        lock (_gate) _to = DateTime.Now;
    }

    /// <summary>The counts once the events of the counted time have arrived (they come in buffers, a little late).</summary>
    public async Task<(int Gen0, int Gen1, int Gen2, double PausedMs, double LongestMs, long Promoted, long Allocated)> ReadAsync()
    {
        await Task.Delay(TimeSpan.FromSeconds(1.5)).ConfigureAwait(false);
        lock (_gate) return (_collections[0], _collections[1], _collections[2], _pausedMs, _longestMs, _promoted, _allocated);
    }

    /// <summary>Each pause of the counted time: when it began, how long it stopped the server, its generation.</summary>
    public IReadOnlyList<(DateTime At, double Ms, int Depth)> Pauses()
    {
        lock (_gate) return [.. _pauses];
    }

    /// <summary>The types the allocation samples fell on most, by their sampled bytes (each sample stands for about 100 KB).</summary>
    public IReadOnlyList<(string Type, long Bytes)> TopTypes(int count)
    {
        lock (_gate) return [.. _byType.OrderByDescending(t => t.Value).Take(count).Select(t => (t.Key, t.Value))];
    }

    public void Dispose()
    {
        try { _session.Stop(); } catch (Exception e) when (e is ServerNotAvailableException or IOException or TimeoutException) { }
        _session.Dispose();
        _reading.Wait(TimeSpan.FromSeconds(5));
    }
}
