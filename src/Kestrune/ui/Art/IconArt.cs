/*
 * Draws small marks from plain shapes, with coordinates fixed in pixels. Each public method hands
 * a paint callback to GameArt.Picture, which clears a transparent surface, runs the callback once
 * and wraps the snapshot, so the callback has finished by the time the method returns. The canvas
 * is 64 by 64, or 256 by 256 for the light rays, with y growing downwards. Later shapes cover
 * earlier ones, so the order of the draw calls is part of each picture. No state is kept between
 * calls.
 */
using Kestrune.Engine.Assets;
using SkiaSharp;

namespace Kestrune;

/// <summary>The small marks: the currencies, experience, the explorer, the badges (pin, check, lock, notice, trophy) and the light rays.</summary>
public static class IconArt
{
    /// <summary>The currencies, in the colours the header and the rewards show them: gold is a coin with a raised
    /// rim and a struck star, gems a cut stone, decoration tickets a ticket with notched ends and a torn-off stub.</summary>
    public static PlaceholderPicture CurrencyMark(Currency currency) => GameArt.Picture(64, 64, c =>
    {
        // Gold has no case of its own: a value other than gems or decoration tickets ends in the
        // default and gets the coin.
        switch (currency)
        {
            case Kestrune.Currency.Gems:
                using (var stone = ArtCanvas.Fill(new SKColor(0xE0, 0x40, 0xC0)))
                using (var outline = new SKPath())
                {
                    outline.MoveTo(18, 8); outline.LineTo(46, 8); outline.LineTo(60, 24); outline.LineTo(32, 60); outline.LineTo(4, 24); outline.Close();
                    c.DrawPath(outline, stone);
                }
                // The light top facet and the dark lower right one are painted over the full
                // stone; the translucent edges come last so that they run across both.
                using (var facet = ArtCanvas.Fill(new SKColor(0xF6, 0x9A, 0xE4)))
                    ArtCanvas.Triangle(c, facet, 18, 8, 46, 8, 32, 24);
                using (var shade = ArtCanvas.Fill(new SKColor(0xA8, 0x20, 0x8C)))
                    ArtCanvas.Triangle(c, shade, 32, 24, 60, 24, 32, 60);
                using (var edge = ArtCanvas.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 150), 2))
                {
                    c.DrawLine(4, 24, 60, 24, edge);
                    c.DrawLine(18, 8, 32, 24, edge);
                    c.DrawLine(46, 8, 32, 24, edge);
                }
                break;
            case Kestrune.Currency.DecoTickets:
                using (var ticket = new SKPath())
                {
                    ticket.AddRoundRect(new SKRect(4, 14, 60, 50), 6, 6);
                    using var notches = new SKPath();
                    // The circles are centred on the ticket's left and right edges, so half of
                    // each lies inside and bites 7 pixels deep.
                    notches.AddCircle(4, 32, 7);
                    notches.AddCircle(60, 32, 7);
                    // Op returns null when the path operation fails; the ticket is then drawn
                    // without its notches. The rim below strokes the same path, so it follows the
                    // cuts.
                    using var cut = ticket.Op(notches, SKPathOp.Difference) ?? ticket;
                    using var body = ArtCanvas.Fill(new SKColor(0x4F, 0xA3, 0xE0));
                    c.DrawPath(cut, body);
                    using var rim = ArtCanvas.Stroke(new SKColor(0x2E, 0x6E, 0xA8), 2);
                    c.DrawPath(cut, rim);
                }
                using (var perforation = ArtCanvas.Stroke(SKColors.White, 3))
                {
                    // Four on, four off along the 30 pixels from y 17 to 47 gives four dashes, the
                    // last from 41 to 45.
                    perforation.PathEffect = SKPathEffect.CreateDash([4, 4], 0);
                    c.DrawLine(44, 17, 44, 47, perforation);
                }
                using (var star = ArtCanvas.Fill(SKColors.White))
                using (var shape = Star(25, 32, 11, 4.5f))
                    c.DrawPath(shape, star);
                break;
            default:
                using (var coin = ArtCanvas.Fill(new SKColor(0xFF, 0xC1, 0x07)))
                    c.DrawCircle(32, 32, 28, coin);
                using (var rim = ArtCanvas.Stroke(new SKColor(0xE0, 0x90, 0x00), 4))
                    c.DrawCircle(32, 32, 21, rim);
                // The star is centred at y 33, not 32, because its lower points reach less far
                // than its tip: it runs from 20 to about 43.5, whose middle is close to the
                // coin's.
                using (var struck = ArtCanvas.Fill(new SKColor(0xC8, 0x7A, 0x00)))
                using (var shape = Star(32, 33, 13, 5.5f))
                    c.DrawPath(shape, struck);
                using (var shine = ArtCanvas.Stroke(new SKColor(0xFF, 0xF0, 0xB0), 3))
                {
                    shine.StrokeCap = SKStrokeCap.Round;
                    // Angles run clockwise from three o'clock, so 200 to 250 degrees puts the
                    // shine at the upper left.
                    c.DrawArc(new SKRect(9, 9, 55, 55), 200, 50, false, shine);
                }
                break;
        }
    });

    /// <summary>A five-pointed star round (x, y).</summary>
    private static SKPath Star(float x, float y, float outer, float inner)
    {
        // The caller owns the returned path and must dispose it.
        var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            // Even steps are tips and odd ones the notches between them, 36 degrees apart,
            // starting straight up at -90. Star(32, 33, 13, 5.5) begins at (32, 20) and goes on to
            // about (35.2, 28.6).
            var radius = i % 2 == 0 ? outer : inner;
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var point = new SKPoint(x + radius * MathF.Cos(angle), y + radius * MathF.Sin(angle));
            if (i == 0) path.MoveTo(point); else path.LineTo(point);
        }
        path.Close();
        return path;
    }

    /// <summary>Experience: a green orb with an upward arrow.</summary>
    public static PlaceholderPicture Experience() => GameArt.Picture(64, 64, c =>
    {
        using var orb = ArtCanvas.Fill(new SKColor(0x4C, 0xB8, 0x6A));
        c.DrawCircle(32, 32, 28, orb);
        using var rim = ArtCanvas.Stroke(new SKColor(0x2A, 0x7A, 0x40), 4);
        c.DrawCircle(32, 32, 28, rim);
        using var arrow = ArtCanvas.Fill(SKColors.White);
        ArtCanvas.Triangle(c, arrow, 16, 34, 48, 34, 32, 12);
        // The shaft starts at y 32, two pixels above the arrowhead's base at 34, so no seam shows
        // between them.
        c.DrawRect(26, 32, 12, 20, arrow);
    });

    /// <summary>An explorer: a small walking figure with a pack.</summary>
    public static PlaceholderPicture Explorer() => GameArt.Picture(64, 64, c =>
    {
        using var body = ArtCanvas.Fill(new SKColor(0x6A, 0x4A, 0x30));
        c.DrawCircle(30, 14, 9, body);
        c.DrawRoundRect(new SKRect(22, 24, 38, 44), 6, 6, body);
        using var leg = ArtCanvas.Stroke(new SKColor(0x6A, 0x4A, 0x30), 6);
        leg.StrokeCap = SKStrokeCap.Round;
        // The legs start at y 42, inside the body that ends at 44, so they join it without a gap.
        c.DrawLine(26, 42, 18, 58, leg);
        c.DrawLine(34, 42, 42, 58, leg);
        using var pack = ArtCanvas.Fill(new SKColor(0xD8, 0x8A, 0x3A));
        c.DrawRoundRect(new SKRect(36, 24, 50, 42), 4, 4, pack);
        using var staff = ArtCanvas.Stroke(new SKColor(0x9A, 0x70, 0x40), 3);
        c.DrawLine(14, 20, 10, 60, staff);
    });

    /// <summary>White badge marks (pin, check, lock, trophy, notice), tinted by the image colour where they sit.</summary>
    public static PlaceholderPicture Badge(string kind) => GameArt.Picture(64, 64, c =>
    {
        // Details are translucent black laid over the white, not holes: the mark stays opaque
        // beneath them.
        using var white = ArtCanvas.Fill(SKColors.White);
        switch (kind)
        {
            case "pin":
                using (var pin = new SKPath())
                {
                    pin.MoveTo(32, 60);
                    pin.CubicTo(10, 36, 8, 28, 8, 24);
                    // The arc runs over the top from (8, 25) to (56, 25). With forceMoveTo false
                    // it is joined to the curve before it, which keeps one closed outline; the two
                    // curves mirror each other about x 32.
                    pin.ArcTo(new SKRect(8, 2, 56, 48), 180, 180, false);
                    pin.CubicTo(56, 28, 54, 36, 32, 60);
                    pin.Close();
                    c.DrawPath(pin, white);
                }
                using (var hole = ArtCanvas.Fill(new SKColor(0, 0, 0, 90))) c.DrawCircle(32, 24, 9, hole);
                break;
            case "check":
                c.DrawCircle(32, 32, 29, white);
                using (var tick = ArtCanvas.Stroke(new SKColor(0, 0, 0, 110), 8))
                {
                    tick.StrokeCap = SKStrokeCap.Round;
                    tick.StrokeJoin = SKStrokeJoin.Round;
                    using var path = new SKPath();
                    path.MoveTo(18, 33); path.LineTo(28, 43); path.LineTo(46, 22);
                    c.DrawPath(path, tick);
                }
                break;
            case "trophy":
                c.DrawRoundRect(new SKRect(16, 6, 48, 36), 10, 10, white);
                c.DrawRect(28, 34, 8, 14, white);
                c.DrawRoundRect(new SKRect(16, 48, 48, 58), 3, 3, white);
                using (var handle = ArtCanvas.Stroke(SKColors.White, 5))
                {
                    // The ovals are centred 2 pixels outside the cup's sides. Their inner parts
                    // vanish in the cup's white, leaving a loop on either side.
                    c.DrawOval(14, 18, 8, 9, handle);
                    c.DrawOval(50, 18, 8, 9, handle);
                }
                break;
            case "lock":
                using (var shackle = ArtCanvas.Stroke(SKColors.White, 7))
                {
                    shackle.StrokeCap = SKStrokeCap.Round;
                    c.DrawArc(new SKRect(19, 6, 45, 38), 180, 180, false, shackle);
                    // The legs carry the arc's ends from y 22 down to 30, past the body's top at
                    // 28, so the body drawn next hides their round caps.
                    c.DrawLine(19, 22, 19, 30, shackle);
                    c.DrawLine(45, 22, 45, 30, shackle);
                }
                c.DrawRoundRect(new SKRect(10, 28, 54, 60), 7, 7, white);
                using (var keyhole = ArtCanvas.Fill(new SKColor(0, 0, 0, 120)))
                {
                    c.DrawCircle(32, 41, 5, keyhole);
                    c.DrawRect(29.5f, 42, 5, 10, keyhole);
                }
                break;
            // Also catches a kind that is none of the names above; GameArt's badge pattern lets
            // only the five known ones through.
            default: // notice
                c.DrawCircle(32, 32, 29, white);
                using (var mark = ArtCanvas.Fill(new SKColor(0, 0, 0, 110)))
                {
                    c.DrawRoundRect(new SKRect(27, 12, 37, 40), 5, 5, mark);
                    c.DrawCircle(32, 50, 5.5f, mark);
                }
                break;
        }
    });

    /// <summary>Soft rays round a centre, behind a level-up.</summary>
    public static PlaceholderPicture LightRays() => GameArt.Picture(256, 256, c =>
    {
        // Opacity falls from 230 at the centre to 0 at radius 128, the length of a ray, so the
        // rays fade out before the picture's edge.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
            [new SKColor(255, 244, 190, 230), new SKColor(255, 230, 140, 0)], [0f, 1f], SKShaderTileMode.Clamp);
        using var ray = new SKPaint { IsAntialias = true, Shader = shader };
        for (var i = 0; i < 12; i++)
        {
            // Save and Restore undo each turn; without them the angles would add up to 0, 30, 90,
            // 180 and so on. Twelve turns of 30 degrees fill the circle, and each ray is about 11
            // degrees wide, which leaves gaps between them.
            c.Save();
            c.RotateDegrees(i * 30, 128, 128);
            ArtCanvas.Triangle(c, ray, 128, 128, 116, 0, 140, 0);
            c.Restore();
        }
    });
}
