/*
 * Draws the craft screens' pictures in code on first use and keeps each sprite in a static cache,
 * so later reads return the same object. The cauldron and glow have a field each, while the result
 * ribbons are kept by result type. The methods marked ResetOnRun empty these caches, after which
 * the next read draws again.
 */
using Kestrune.Engine;
using SkiaSharp;

namespace Kestrune.Alchemy;

/// <summary>The craft animation's two pictures, drawn once: the cauldron and a soft round glow (tinted by the image colour).</summary>
public static class AlchemyArt
{
    private static Sprite? _cauldron;
    private static Sprite? _glow;

    [ResetOnRun]
    private static void ResetRunState() => _cauldron = _glow = null;

    public static Sprite Cauldron => _cauldron ??= ArtCanvas.Draw("alchemy_cauldron", 384, 288, canvas =>
    {
        using var body = ArtCanvas.Fill(AlchemyPalette.CauldronBody);
        using var rim = ArtCanvas.Fill(AlchemyPalette.CauldronRim);
        using var brew = ArtCanvas.Fill(AlchemyPalette.Brew);
        // Later shapes cover earlier ones: the body overlaps the feet, and the brew leaves a ring
        // of rim showing, 24 units wide at its ends.
        canvas.DrawRect(new SKRect(60, 250, 110, 286), body);
        canvas.DrawRect(new SKRect(274, 250, 324, 286), body);
        canvas.DrawOval(new SKRect(32, 60, 352, 270), body);
        canvas.DrawOval(new SKRect(20, 36, 364, 104), rim);
        canvas.DrawOval(new SKRect(44, 46, 340, 94), brew);
    });

    /// <summary>
    /// Both stops are white and only the alpha falls, so a tint keeps its hue out to the edge.
    /// </summary>
    public static Sprite Glow => _glow ??= ArtCanvas.Glow("alchemy_glow", 256, [SKColors.White, new SKColor(255, 255, 255, 0)], [0f, 1f]);

    private static readonly Dictionary<AlchemyResultType, Sprite> Headers = [];

    [ResetOnRun]
    private static void ResetHeaders() => Headers.Clear();

    /// <summary>The result's heading ribbon: slate with a crack for a failure, gold with one row of stars for a
    /// success, rose and gold with two rows for a great success.</summary>
    public static Sprite ResultHeader(AlchemyResultType type)
    {
        if (Headers.TryGetValue(type, out var cached)) return cached;
        // Any type other than a failure or great success takes the last arm, with one row.
        var (band, edge, stars) = type switch
        {
            AlchemyResultType.Fail => (new SKColor(112, 110, 120), new SKColor(80, 78, 88), 0),
            AlchemyResultType.SuperSuccess => (new SKColor(206, 92, 160), new SKColor(240, 196, 80), 2),
            _ => (new SKColor(226, 178, 64), new SKColor(176, 122, 40), 1),
        };
        var sprite = ArtCanvas.Draw("alchemy_result_header_" + type.ToString().ToLowerInvariant(), 800, 140, canvas =>
        {
            using var fill = ArtCanvas.Fill(band);
            using var rim = ArtCanvas.Stroke(edge, 8);
            var ribbon = new SKPath();
            // The ends are notched 60 units inward, at half the ribbon's height.
            ribbon.MoveTo(0, 20); ribbon.LineTo(60, 70); ribbon.LineTo(0, 120); ribbon.LineTo(800, 120); ribbon.LineTo(740, 70); ribbon.LineTo(800, 20); ribbon.Close();
            canvas.DrawPath(ribbon, fill);
            canvas.DrawPath(ribbon, rim);
            using var star = ArtCanvas.Fill(new SKColor(255, 244, 200));
            for (var row = 0; row < stars; row++)
            {
                for (var i = 0; i < 6; i++)
                {
                    // The second row is shifted by 58, half the spacing of 116, so its dots sit
                    // between those of the first: 110, 226 and on, against 168, 284 and on.
                    var x = 110 + i * 116 + row * 58;
                    canvas.DrawCircle(x, 34 + row * 72, 7, star);
                }
            }
            if (type == AlchemyResultType.Fail)
            {
                using var crack = ArtCanvas.Stroke(edge, 5);
                canvas.DrawLine(520, 24, 548, 70, crack);
                canvas.DrawLine(548, 70, 530, 116, crack);
            }
            ribbon.Dispose();
        });
        // Stored only once drawing has succeeded, so a failed draw is tried again at the next
        // call.
        Headers[type] = sprite;
        return sprite;
    }
}
