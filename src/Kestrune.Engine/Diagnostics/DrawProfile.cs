using System.Diagnostics;
using System.Text;

namespace Kestrune.Engine;

/// <summary>
/// Times every graphic's draw while <see cref="Enabled"/>, so a benchmark can say which graphics a frame's
/// drawing goes to. Off by default; a disabled profile costs the draw pass one check a graphic.
/// </summary>
public static class DrawProfile
{
    private sealed class Entry
    {
        public long Ticks;
        public int Draws;
    }

    private static readonly Dictionary<Graphic, Entry> Entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether draws are timed.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Graphics left out as covered while enabled.</summary>
    public static int Covered { get; private set; }

    internal static void Add(Graphic graphic, long ticks)
    {
        if (!Entries.TryGetValue(graphic, out var e))
            Entries[graphic] = e = new Entry();
        e.Ticks += ticks;
        e.Draws++;
    }

    internal static void AddCovered() => Covered++;

    /// <summary>Graphics drawn around a part that an opaque one over them paints, while enabled.</summary>
    public static int DrawnAround { get; private set; }

    internal static void AddDrawnAround() => DrawnAround++;

    private static long s_areas, s_areaPixels, s_areaFrames, s_wholeFrames;

    /// <summary>Notes a whole frame that could not be drawn over the last one (drawn from the still picture or afresh).</summary>
    internal static void AddWholeFrame() => s_wholeFrames++;

    /// <summary>Notes a frame drawn in part: how many changed areas it had and how many pixels their union holds.</summary>
    internal static void AddAreas(int areas, long pixels)
    {
        s_areas += areas;
        s_areaPixels += pixels;
        s_areaFrames++;
    }

    private static readonly long[] PhaseTicks = new long[4];
    private static readonly string[] PhaseNames = ["collect", "snapshot", "clear", "still picture"];

    /// <summary>Times a step of the frame's drawing besides the graphics: 0 collecting the tree, 1 taking its
    /// snapshot, 2 clearing the output (or copying what is kept beneath), 3 readying and copying the still picture.</summary>
    internal static void AddPhase(int phase, long ticks) => PhaseTicks[phase] += ticks;

    private static readonly Dictionary<(Rect, System.Numerics.Vector2), Entry> Layers = new();

    internal static void AddLayer(Rect clip, System.Numerics.Vector2 softness, long ticks)
    {
        if (!Layers.TryGetValue((clip, softness), out var e))
            Layers[(clip, softness)] = e = new Entry();
        e.Ticks += ticks;
        e.Draws++;
    }

    /// <summary>Forgets what was timed.</summary>
    public static void Clear()
    {
        Entries.Clear();
        Layers.Clear();
        Array.Clear(PhaseTicks);
        Covered = 0;
        DrawnAround = 0;
        s_areas = s_areaPixels = s_areaFrames = s_wholeFrames = 0;
    }

    /// <summary>The <paramref name="top"/> costliest graphics over <paramref name="frames"/> frames: milliseconds a
    /// frame, draws a frame, type and place in the hierarchy.</summary>
    public static string Report(int frames, int top = 30)
    {
        frames = Math.Max(1, frames);
        var sb = new StringBuilder();
        var total = Entries.Values.Sum(e => e.Ticks);
        sb.AppendLine(FormattableString.Invariant(
            $"  drawing {Ms(total, frames):0.000} ms a frame over {Entries.Count} graphics, {Covered / (double)frames:0.0} covered and {DrawnAround / (double)frames:0.0} drawn around a cover a frame"));
        sb.Append("  besides:");
        for (var i = 0; i < PhaseTicks.Length; i++)
            sb.Append(FormattableString.Invariant($" {PhaseNames[i]} {Ms(PhaseTicks[i], frames):0.000} ms"));
        sb.AppendLine();
        if (s_areaFrames > 0 || s_wholeFrames > 0)
            sb.AppendLine(FormattableString.Invariant(
                $"  drawn in part: {s_areaFrames / (double)frames:0.00} a frame, {s_areas / (double)Math.Max(1, s_areaFrames):0.0} changed areas each, their union {s_areaPixels / (double)Math.Max(1, s_areaFrames):0} pixels; not over the last frame {s_wholeFrames / (double)frames:0.00} a frame"));
        foreach (var ((clip, softness), e) in Layers)
            sb.AppendLine(FormattableString.Invariant($"  {Ms(e.Ticks, frames),7:0.000} ms {e.Draws / (double)frames,4:0.#}x soft layer       {clip} softness {softness}"));
        foreach (var (g, e) in Entries.OrderByDescending(p => p.Value.Ticks).Take(top))
            sb.AppendLine(FormattableString.Invariant($"  {Ms(e.Ticks, frames),7:0.000} ms {e.Draws / (double)frames,4:0.#}x {g.GetType().Name,-18} {PathOf(g.GameObject)}"));
        return sb.ToString();
    }

    private static double Ms(long ticks, int frames) => ticks * 1000.0 / Stopwatch.Frequency / frames;

    /// <summary>A graphic's place in its scene by its last few names (for the benchmarks' listings).</summary>
    public static string PathOf(GameObject go, int depth = 5)
    {
        var parts = new List<string>();
        for (var t = go.Transform; t is not null && parts.Count < depth; t = t.Parent)
            parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    [ResetOnRun]
    private static void ResetRunState()
    {
        Enabled = false;
        Clear();
    }
}
