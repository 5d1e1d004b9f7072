using System.Diagnostics.Tracing;
using System.Globalization;
using System.Runtime.InteropServices;
using Kestrune.Engine.Hosting;

namespace Kestrune.Benchmarks;

/// <summary>
/// "--garbage": where a whole frame's garbage comes from. What the main thread allocates is counted apart in the
/// screen's change (what the benchmark moves), the frame's update and its draw; then the runtime's allocation
/// samples (one about every 100 KB allocated) taken on the main thread over many frames are summed by type, so the
/// types a frame allocates most show with their share.
/// </summary>
internal static class GarbageReport
{
    private const int SampledFrames = 3000;

    /// <summary>"--garbage-frames N": the frames sampled by type (one sample about every 100 KB: a screen of a few
    /// hundred bytes a frame needs tens of thousands for its smaller allocations to show).</summary>
    public static int Frames(BenchOptions options) =>
        BenchOptions.ValueAfter(options.Args, "--garbage-frames") is { } n ? int.Parse(n, CultureInfo.InvariantCulture) : SampledFrames;

    public static void Print(HeadlessHost host, Action<int>? change, TextWriter output, int sampledFrames = SampledFrames)
    {
        long inChange = 0, inUpdate = 0, inDraw = 0;
        for (var i = 0; i < BenchHost.MeasuredFrames; i++)
        {
            var t0 = GC.GetAllocatedBytesForCurrentThread();
            change?.Invoke(i);
            var t1 = GC.GetAllocatedBytesForCurrentThread();
            host.StepFrame();
            var t2 = GC.GetAllocatedBytesForCurrentThread();
            host.RenderNow();
            var t3 = GC.GetAllocatedBytesForCurrentThread();
            inChange += t1 - t0;
            inUpdate += t2 - t1;
            inDraw += t3 - t2;
        }
        double frames = BenchHost.MeasuredFrames;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  garbage a frame: change {inChange / frames:0} B, update {inUpdate / frames:0} B, draw {inDraw / frames:0} B"));
        var frame = 0;
        SampleTypes(() =>
        {
            change?.Invoke(frame++);
            host.StepFrame();
            host.RenderNow();
        }, sampledFrames, output);
    }

    /// <summary>Runs <paramref name="step"/> <paramref name="times"/> times and prints the types the main thread's
    /// allocation samples name, with their share.</summary>
    public static void SampleTypes(Action step, int times, TextWriter output)
    {
        using var listener = new AllocationSamples(gettid());
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < times; i++)
            step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The samples arrive on the listener's own thread a little later.
        Thread.Sleep(500);
        var samples = listener.Take();
        var total = samples.Sum(s => s.Value);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {allocated / (double)times:0} B a frame over {times} frames; {total} allocation samples on this thread, by type:"));
        foreach (var (type, count) in samples.OrderByDescending(s => s.Value).Take(25))
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {count * 100.0 / Math.Max(1, total),5:0.0} % {type}{Owners(type)}"));
    }

    /// <summary>The types a nested type of that name is declared in ("<>c__DisplayClass36_0" alone names no
    /// closure's method), among the game's and the engine's assemblies; empty for other types.</summary>
    private static string Owners(string type)
    {
        if (type.Contains('.', StringComparison.Ordinal) && !type.Contains('+', StringComparison.Ordinal))
            return "";
        var name = type[(type.LastIndexOf('+') + 1)..];
        var owners = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a.GetName().Name?.StartsWith("Kestrune", StringComparison.Ordinal) == true)
            .SelectMany(a =>
            {
                try
                {
                    return a.GetTypes();
                }
                catch (System.Reflection.ReflectionTypeLoadException e)
                {
                    return e.Types.OfType<Type>().ToArray();
                }
            })
            .Where(t => t.IsNested && t.Name == name)
            .Select(t => t.DeclaringType!.FullName ?? t.DeclaringType.Name)
            .Distinct(StringComparer.Ordinal)
            .ToList();
        return owners.Count == 0 ? "" : $" (in {string.Join(", ", owners.Take(6))}{(owners.Count > 6 ? ", ..." : "")})";
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int gettid();

    private sealed class AllocationSamples : EventListener
    {
        private readonly int _thread;
        private readonly Dictionary<string, int> _types = new(StringComparer.Ordinal);
        private readonly Lock _lock = new();

        public AllocationSamples(int thread)
        {
            _thread = thread;
            foreach (var source in EventSource.GetSources())
                Enable(source);
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            base.OnEventSourceCreated(source);
            Enable(source);
        }

        private void Enable(EventSource source)
        {
            // The runtime's GC keyword at the verbose level carries the allocation ticks.
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.OSThreadId != _thread)
                return;
            var i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            var type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
            lock (_lock)
                _types[type] = _types.GetValueOrDefault(type) + 1;
        }

        public Dictionary<string, int> Take()
        {
            lock (_lock)
                return new Dictionary<string, int>(_types);
        }
    }
}
