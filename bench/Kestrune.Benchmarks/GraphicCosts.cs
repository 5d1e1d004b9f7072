/*
 * Finds the graphics that cost most to draw by timing each one alone on a scratch canvas. Print
 * walks the UI tree's groups and their items, repeats every visible graphic's draw and keeps the
 * average with a description. It then times the host's whole draw for comparison, lists the soft
 * layers and soft masks, and ends with the costliest graphics. It steps no frame itself, so it
 * measures whatever the tree holds when it is called.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Kestrune.Engine;
using Kestrune.Engine.Hosting;
using SkiaSharp;

namespace Kestrune.Benchmarks;

/// <summary>
/// "--graphics": which graphics a whole frame's draw spends its time on. Each graphic the UI tree collected is
/// drawn alone, many times, into a buffer of the host's size as the frame draws it (the device draw first, the plain
/// one when that declines; clips and soft layers left out), and the costliest are printed with their path. The engine
/// keeps its draw list to itself, so this reads it by reflection: a diagnostic, not a figure.
/// </summary>
internal static class GraphicCosts
{
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Print(HeadlessHost host, TextWriter output, int count = 15)
    {
        var loop = host.Loop;
        var ui = typeof(EngineLoop).GetProperty("Ui", Any)!.GetValue(loop)!;
        var groups = (IEnumerable)ui.GetType().GetField("_groups", Any)!.GetValue(ui)!;
        var tryDevice = typeof(Graphic).GetMethod("TryDrawDevice", Any)!;
        var box = host.Letterbox;
        // Numerics multiplies row vectors, so the scale applies before the offset: with scale 0.5
        // and offset (0, 30), the point (10, 20) lands on (5, 40).
        var toHost = Matrix3x2.CreateScale(box.Scale) * Matrix3x2.CreateTranslation(box.OffsetX, box.OffsetY);
        using var bitmap = new SKBitmap(new SKImageInfo(host.Width, host.Height, host.ColorType, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        var costs = new List<(double Ms, string What)>();
        double sum = 0;
        foreach (var group in groups)
        {
            var items = (IEnumerable)group.GetType().GetField("Items", Any)!.GetValue(group)!;
            foreach (var item in items)
            {
                var t = item.GetType();
                var g = (Graphic)t.GetField("Graphic")!.GetValue(item)!;
                var alpha = (float)t.GetField("Alpha")!.GetValue(item)!;
                // Setting this variable to part of a path prints the matching items. It stands
                // before the alpha test so that invisible ones show up as well.
                if (Environment.GetEnvironmentVariable("KESTRUNE_BENCH_ITEMS") is { } filter && PathOf(g.GameObject).Contains(filter, StringComparison.Ordinal))
                    output.WriteLine($"  item {g.GetType().Name} {PathOf(g.GameObject)} clip {t.GetField("Clip")!.GetValue(item)} alpha {alpha} color {g.EffectiveColor} enabled {g.Enabled} {g.RectTransform.WorldRect}");
                if (alpha <= 0f)
                    continue;
                var toDevice = g.RectTransform.LocalToWorldMatrix * toHost;
                // Built once per graphic, so the boxing of the matrix and the alpha stays out of
                // the timed rounds.
                var args = new object[] { canvas, toDevice, alpha };
                // Turns false the first time the device draw declines and stays so, which spares
                // later rounds the failed attempt. It also decides the "(device)" label in the
                // result.
                var device = true;
                void Once()
                {
                    // The device draw receives its full matrix as an argument, so the canvas must
                    // carry none of its own.
                    canvas.ResetMatrix();
                    if (device && (bool)tryDevice.Invoke(g, args)!)
                        return;
                    device = false;
                    canvas.Save();
                    // SKMatrix takes its values row by row for column vectors, the transpose of
                    // Numerics: x' = M11 x + M21 y + M31, hence M21 in second place and the
                    // offsets M31 and M32 third in their rows.
                    canvas.SetMatrix(new SKMatrix(toDevice.M11, toDevice.M21, toDevice.M31, toDevice.M12, toDevice.M22, toDevice.M32, 0, 0, 1));
                    g.Draw(canvas, alpha);
                    canvas.Restore();
                }
                // Three untimed rounds let first-use work finish and settle which of the two draws
                // the graphic uses.
                for (var i = 0; i < 3; i++)
                    Once();
                var watch = Stopwatch.StartNew();
                const int Rounds = 20;
                for (var i = 0; i < Rounds; i++)
                    Once();
                // Flushed before the clock is read, so drawing still pending on the canvas counts
                // towards this graphic and not the next.
                canvas.Flush();
                var ms = watch.Elapsed.TotalMilliseconds / Rounds;
                sum += ms;
                var r = g.RectTransform.WorldRect;
                costs.Add((ms, string.Create(CultureInfo.InvariantCulture,
                    $"{g.GetType().Name}{(device ? " (device)" : "")} {r.Width:0}x{r.Height:0} a{alpha:0.##} {PathOf(g.GameObject)}")));
            }
        }
        // The two lists run in parallel: entry i tells whether clip i has a soft layer.
        var soft = (List<bool>)ui.GetType().GetField("_softLayer", Any)!.GetValue(ui)!;
        var clips = (IList)ui.GetType().GetField("_clips", Any)!.GetValue(ui)!;
        var render = new double[50];
        for (var i = 0; i < render.Length; i++)
        {
            // Drawn whole, not over the last frame (which would draw nothing here).
            host.InvalidateFrame();
            // Started after the invalidation, so only the draw itself is timed.
            var w = Stopwatch.StartNew();
            host.Render();
            render[i] = w.Elapsed.TotalMilliseconds;
        }
        // Sorting puts the median at index 25 of the 50 samples, where a few slow draws cannot
        // pull it up as they would an average.
        Array.Sort(render);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {costs.Count} graphics, {sum:0.000} ms drawn one by one, the frame's draw {render[25]:0.000} ms; {clips.Count} clips, {soft.Count(s => s)} soft layers; the costliest:"));
        for (var i = 0; i < soft.Count; i++)
        {
            if (soft[i])
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  soft layer over {clips[i]}"));
        }
        // Looks through the scene's masks rather than the collected clips, so an active soft mask
        // is listed even if no clip above came from it.
        foreach (var m in EngineObject.FindObjectsOfType<RectMask>())
        {
            if (m.Softness != Vector2.Zero && m.IsActiveAndEnabled)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  soft mask {PathOf(m.GameObject)} {m.RectTransform.WorldRect} softness {m.Softness}"));
        }
        foreach (var (ms, what) in costs.OrderByDescending(c => c.Ms).Take(count))
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {ms,7:0.000} ms {what}"));
    }

    private static string PathOf(GameObject go) => DrawProfile.PathOf(go, 4);
}
