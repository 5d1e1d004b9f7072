/*
 * Prints how the engine's drawing of one screen behaves over a run of frames. Print draws one
 * frame as the base snapshot, then runs 60 more, optionally altering the screen before each, and
 * compares every snapshot with the one before it. Read turns the engine's own state objects into
 * State records, so the comparison does not depend on what the engine later does with its list.
 * Every tenth frame also gets a line on how much was redrawn, and the graphics are listed at the
 * end with their change counts.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;

namespace Kestrune.Benchmarks;

/// <summary>
/// "--states": the whole frame's graphics in drawing order as the last snapshot saw them (covered, drawn around a
/// cover, inside their mask, what they paint opaque), with how many of the next frames changed each one's look,
/// and how many of them the kept picture beneath stood for. Read by reflection, as <see cref="GraphicCosts"/> is.
/// </summary>
internal static class DrawStates
{
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const int Frames = 60;

    public static void Print(HeadlessHost host, Action<int>? change, TextWriter output)
    {
        // Looked up on EngineHost, not on the host's own type: reflection does not return a base
        // class's private fields through a derived type.
        var field = typeof(EngineHost).GetField("_drawn", Any)!;
        host.StepFrame();
        host.RenderNow();
        var first = Read((IList)field.GetValue(host)!);
        var changed = new int[first.Count];
        var previous = first;
        var retained = new List<int>();
        var still = new List<int>();
        for (var f = 0; f < Frames; f++)
        {
            // The change comes before the update and the draw, so the snapshot taken below already
            // shows it.
            change?.Invoke(f);
            host.StepFrame();
            host.RenderNow();
            retained.Add((int)typeof(EngineHost).GetProperty("RetainedGraphics", Any)!.GetValue(host)!);
            still.Add((int)typeof(EngineHost).GetProperty("StillGraphics", Any)!.GetValue(host)!);
            if (f % 10 == 0)
            {
                // Drawn over the last frame: what changed since; else from the still picture: what it does not stand for.
                var over = (bool)typeof(EngineHost).GetProperty("DrewOverLast", Any)!.GetValue(host)!;
                var stillPicture = typeof(EngineHost).GetField("_still", Any)!.GetValue(host)!;
                var areas = (List<SkiaSharp.SKRectI>)typeof(EngineHost).GetField(over ? "_areas" : "_stillAreas", Any)!.GetValue(host)!;
                var region = over
                    ? (SkiaSharp.SKRegion)typeof(EngineHost).GetField("_changedRegion", Any)!.GetValue(host)!
                    : (SkiaSharp.SKRegion)stillPicture.GetType().GetProperty("Region", Any)!.GetValue(stillPicture)!;
                long pixels = 0;
                var parts = 0;
                using (var rects = region.CreateRectIterator())
                {
                    while (rects.Next(out var r))
                    {
                        // Widened to long before multiplying so that large areas cannot overflow
                        // int.
                        pixels += (long)r.Width * r.Height;
                        parts++;
                    }
                }
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  frame {f}: {areas.Count} areas drawn afresh{(over ? " over the last frame" : "")}, {pixels * 100.0 / (host.Width * host.Height):0.0} % of the frame in {parts} rectangles"));
            }
            var now = Read((IList)field.GetValue(host)!);
            // Snapshots are matched by position, and the shortest length bounds the loop because
            // graphics may come and go between frames. One inserted near the front shifts those
            // behind it, which then count as changed too.
            for (var i = 0; i < Math.Min(Math.Min(now.Count, previous.Count), changed.Length); i++)
            {
                // Adds at most one per frame however many conditions hold, so a count never passes
                // 60. A graphic flagged Changing counts even when its look and bounds are the same
                // as before.
                if (!ReferenceEquals(now[i].Graphic, previous[i].Graphic) || now[i].Look != previous[i].Look || now[i].Changing || now[i].Bounds != previous[i].Bounds)
                    changed[i]++;
            }
            previous = now;
        }
        // Sorted so that the ends give the range and index 30 of the 60 values the median (the
        // upper of the two middle ones).
        retained.Sort();
        still.Sort();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {first.Count} graphics; the kept picture beneath stood for {retained[retained.Count / 2]} (median of {Frames} frames, {retained[0]}-{retained[^1]}), the still picture for {still[still.Count / 2]} ({still[0]}-{still[^1]})"));
        for (var i = 0; i < first.Count; i++)
        {
            var s = first[i];
            // Fixed letter positions: a covered graphic with a hole that is neither changing nor
            // inside a clip reads "C-H-".
            var flags = (s.Covered ? "C" : "-") + (s.Changing ? "X" : "-") + (s.Hole ? "H" : "-") + (s.Inside ? "I" : "-");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {i,4} {flags} changed {changed[i],2}/{Frames} {s.Graphic.GetType().Name,-18} {PathOf(s.Graphic.GameObject),-70} bounds {s.Bounds} opaque {s.Opaque}"));
        }
    }

    private record struct State(Graphic Graphic, int Look, bool Changing, SkiaSharp.SKRectI Bounds, SkiaSharp.SKRectI Opaque, bool Covered, bool Hole, bool Inside);

    private static List<State> Read(IList states)
    {
        var list = new List<State>(states.Count);
        foreach (var s in states)
        {
            var t = s.GetType();
            // Finds public fields only. The names are plain strings, so renaming a field in the
            // engine still compiles and fails here at run time.
            T Get<T>(string name) => (T)t.GetField(name)!.GetValue(s)!;
            list.Add(new State(Get<Graphic>("Graphic"), Get<int>("Look"), Get<bool>("Changing"), Get<SkiaSharp.SKRectI>("Bounds"),
                Get<SkiaSharp.SKRectI>("Opaque"), Get<bool>("Covered"), !Get<SkiaSharp.SKRectI>("Hole").IsEmpty, Get<bool>("InsideClip")));
        }
        return list;
    }

    private static string PathOf(GameObject go) => DrawProfile.PathOf(go);
}
