using System.Numerics;
using Kestrune.Engine.Drawing;
using Kestrune.Engine.Hosting;
using SkiaSharp;
using static Kestrune.Engine.Tests.Widgets.UiKit;

namespace Kestrune.Engine.Tests;

/// <summary>Graphics that an opaque graphic drawn after them covers completely are left out: the frame must be the
/// same to the byte, and only graphics that truly cannot show are left out.</summary>
public sealed class CoveredGraphicsTests : IDisposable
{
    public void Dispose()
    {
        Graphic.SkipCovered = true;
        DrawProfile.Enabled = false;
        DrawProfile.Clear();
    }

    /// <summary>A picture with rounded see-through corners and an opaque middle, nine-sliced.</summary>
    private static Sprite RoundedPanel()
    {
        using var bmp = new SKBitmap(NativePixels.Info(64, 64));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(240, 220, 190) };
            c.DrawRoundRect(new SKRect(0, 0, 64, 64), 18, 18, paint);
        }
        return Sprite.Create(bmp, border: new Vector4(20, 20, 20, 20), name: "rounded");
    }

    /// <summary>An opaque gradient picture; with <paramref name="hole"/> one pixel of it is see-through.</summary>
    private static Sprite Picture(bool hole)
    {
        using var bmp = new SKBitmap(NativePixels.Info(40, 30));
        using (var c = new SKCanvas(bmp))
        {
            using var paint = new SKPaint();
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(40, 30), [SKColors.DarkGreen, SKColors.Gold], SKShaderTileMode.Clamp);
            c.DrawRect(new SKRect(0, 0, 40, 30), paint);
        }
        if (hole)
            bmp.SetPixel(20, 15, SKColors.Transparent);
        return Sprite.Create(bmp, name: hole ? "holed" : "opaque");
    }

    private static Image Under(RectTransform parent, float x, float y, float w, float h) =>
        Box("Under", parent, x, y, w, h, new Color(0.8f, 0.1f, 0.3f, 0.7f));

    /// <summary>
    /// Occluders of every kind, each with a graphic wholly under it and one partly under it. Returns how many graphics
    /// may be left out (those wholly under an occluder that covers: solid, sliced middle, fitted picture, clipped).
    /// </summary>
    private static int Build()
    {
        var canvas = Canvas(new Color(0.2f, 0.3f, 0.4f, 1f));
        var scenery = Rect("Scenery", canvas, 0, 0, 1080, 1920).GameObject.AddComponent<Image>();
        scenery.Sprite = Picture(hole: false);
        Under(canvas, 30, 30, 300, 200);
        var label = new GameObject("Label", canvas).AddComponent<Text>();
        Place(label.RectTransform, 60, 60, 400, 100);
        label.FontSize = 50;
        label.Value = "Under";

        // A solid panel at a fractional place covers what lies inside it, not what crosses its edge.
        Under(canvas, 120, 300, 200, 200);
        Under(canvas, 90, 300, 200, 200);
        Box("Solid", canvas, 100.3f, 280.6f, 500.2f, 300.7f, new Color(0.9f, 0.9f, 0.8f));

        // A rounded sliced panel covers with its middle only: not what lies in its rectangle under a see-through corner.
        Under(canvas, 650, 300, 300, 200);
        Under(canvas, 603, 253, 100, 100);
        var panel = Box("Panel", canvas, 600, 250, 420, 320, Color.White);
        panel.Sprite = RoundedPanel();
        panel.Type = ImageType.Sliced;

        // A fitted opaque picture covers its fitted part: the rectangle is taller than the picture.
        Under(canvas, 120, 700, 300, 150);
        Under(canvas, 120, 620, 300, 60);
        var fitted = Box("Fitted", canvas, 100, 600, 400, 400, Color.White);
        fitted.Sprite = Picture(hole: false);
        fitted.PreserveAspect = true;

        // A clipped opaque panel covers only inside its clip.
        Under(canvas, 620, 670, 200, 200);
        Under(canvas, 850, 670, 200, 200);
        var clip = Rect("Clip", canvas, 600, 650, 300, 300);
        clip.GameObject.AddComponent<RectMask>();
        Box("Clipped", clip, -100, -100, 600, 600, new Color(0.1f, 0.5f, 0.2f));

        // These do not cover: a picture with a see-through pixel, a canvas group a little see-through, a turned box,
        // a half-filled image, a box inside a soft mask whose edges show, a half-transparent colour.
        Under(canvas, 120, 1120, 200, 100);
        var holed = Box("Holed", canvas, 100, 1100, 400, 300, Color.White);
        holed.Sprite = Picture(hole: true);
        Under(canvas, 620, 1120, 200, 100);
        var faded = Rect("Faded", canvas, 600, 1100, 400, 300);
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0.99f;
        Box("FadedBox", faded, 0, 0, 400, 300, Color.White);
        Under(canvas, 140, 1480, 100, 100);
        var turned = Box("Turned", canvas, 100, 1450, 300, 200, new Color(0.3f, 0.3f, 0.9f));
        turned.RectTransform.LocalRotation = 3f;
        Under(canvas, 620, 1480, 100, 100);
        var half = Box("Half", canvas, 600, 1450, 300, 200, new Color(0.3f, 0.9f, 0.3f));
        half.Type = ImageType.Filled;
        half.FillMethod = FillMethod.Horizontal;
        half.FillAmount = 0.5f;
        Under(canvas, 220, 1720, 100, 100);
        var soft = Rect("Soft", canvas, 100, 1700, 400, 200);
        soft.GameObject.AddComponent<RectMask>().Softness = new Vector2(40, 0);
        Box("SoftBox", soft, 0, 0, 400, 200, new Color(0.9f, 0.6f, 0.1f));
        Under(canvas, 620, 1720, 100, 100);
        Box("Glass", canvas, 600, 1700, 400, 200, new Color(1f, 1f, 1f, 0.999f));
        return 5;
    }

    private static (byte[] Drawn, byte[] Skipped, int Covered) BothWays(HeadlessHost host)
    {
        host.StepFrames(1);
        // Unchanged texts and images are drawn from copies made on an earlier frame: compare two such frames.
        host.Capture().Dispose();
        Graphic.SkipCovered = false;
        host.Capture().Dispose();
        using var drawn = host.Capture();
        Graphic.SkipCovered = true;
        host.Capture().Dispose();
        DrawProfile.Clear();
        DrawProfile.Enabled = true;
        // Drawn whole (over the last frame nothing would be drawn: nothing changed), to count what it leaves out.
        host.InvalidateFrame();
        using var skipped = host.Capture();
        DrawProfile.Enabled = false;
        return (drawn.Bytes, skipped.Bytes, DrawProfile.Covered);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(700, 900)]
    [InlineData(333, 777)]
    public void Graphics_under_opaque_ones_are_left_out_and_the_frame_is_the_same(int width, int height)
    {
        using var host = new HeadlessHost(width, height);
        var coverable = Build();
        var (drawn, skipped, covered) = BothWays(host);
        Assert.Equal(drawn, skipped);
        // The text and the box on the scenery are not covered (the scenery draws first); the background under the
        // scenery is, where the screen's edges fall on whole pixels (not in a letterbox at a fraction of a pixel).
        Assert.InRange(covered, coverable - 1, coverable);
        if (width * 16 == height * 9)
            Assert.Equal(coverable, covered);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(700, 900)]
    [InlineData(333, 777)]
    public void Opaque_graphics_that_meet_along_a_side_cover_what_lies_under_both_and_the_frame_is_the_same(int width, int height)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = Canvas();
        // Under a wall above a floor (overlapping a little, so they meet at every size), and under two boxes side by
        // side: neither alone covers them, both together do.
        Under(canvas, 200, 600, 300, 300);
        Under(canvas, 700, 1250, 200, 100);
        // These cross out of the pair: drawn.
        Under(canvas, 550, 600, 100, 100);
        Under(canvas, 700, 1450, 200, 100);
        Box("Wall", canvas, 100, 500, 500, 250, new Color(0.9f, 0.85f, 0.7f));
        Box("Floor", canvas, 100, 745, 500, 300, new Color(0.6f, 0.4f, 0.3f));
        Box("Left", canvas, 600, 1200, 200, 300, new Color(0.2f, 0.5f, 0.3f));
        Box("Right", canvas, 795, 1200, 250, 300, new Color(0.3f, 0.2f, 0.5f));
        var (drawn, skipped, covered) = BothWays(host);
        Assert.Equal(drawn, skipped);
        Assert.Equal(2, covered);
    }

    [Fact]
    public void A_full_screen_opaque_graphic_leaves_out_everything_beneath_even_what_may_draw_anywhere()
    {
        using var host = new HeadlessHost();
        Build();
        var top = Canvas();
        top.GameObject.GetComponent<Canvas>()!.SortingOrder = 10;
        Box("Backdrop", top, 0, 0, 1080, 1920, new Color(0.99f, 0.96f, 0.9f));
        Box("Card", top, 200, 200, 600, 400, new Color(0.2f, 0.2f, 0.2f, 0.5f));
        var (drawn, skipped, covered) = BothWays(host);
        Assert.Equal(drawn, skipped);
        // Every graphic of the first canvas, its background too.
        Assert.Equal(28, covered);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(700, 900)]
    public void Graphics_partly_under_a_large_opaque_one_are_drawn_around_it_and_the_frame_is_the_same(int width, int height)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = Canvas(new Color(0.2f, 0.3f, 0.4f, 1f));
        var scenery = Rect("Scenery", canvas, 0, 0, 1080, 1920).GameObject.AddComponent<Image>();
        scenery.Sprite = Picture(hole: false);
        var turned = Box("Turned", canvas, 150, 300, 700, 900, new Color(0.3f, 0.3f, 0.9f, 0.8f));
        turned.RectTransform.LocalRotation = 5f;
        var label = new GameObject("Label", canvas).AddComponent<Text>();
        Place(label.RectTransform, 80, 500, 900, 300);
        label.FontSize = 120;
        label.Value = "Behind the panel";
        Box("Dim", canvas, 0, 0, 1080, 1920, new Color(0f, 0f, 0f, 0.5f));
        var panel = Box("Panel", canvas, 60.4f, 180.7f, 960.3f, 1500.2f, Color.White);
        panel.Sprite = RoundedPanel();
        panel.Type = ImageType.Sliced;
        Box("Card", canvas, 300, 400, 500, 300, new Color(0.9f, 0.5f, 0.2f, 0.6f));
        host.StepFrames(1);
        var (drawn, skipped, _) = BothWays(host);
        Assert.Equal(drawn, skipped);
        // The background, the scenery, the turned box and the dim are drawn around the panel's middle (and the text,
        // where its glyphs reach past the middle's whole pixels; else it is covered).
        Assert.True(DrawProfile.DrawnAround >= 4 || (DrawProfile.DrawnAround == 3 && DrawProfile.Covered >= 1), $"{DrawProfile.DrawnAround} drawn around, {DrawProfile.Covered} covered");
    }

    [Fact]
    public void A_frame_painted_over_whole_is_not_cleared_first_but_the_letterbox_bars_still_are()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(new Color(0.9f, 0.2f, 0.2f, 1f));
        // Larger than the screen: it paints the whole screen, not the bars beside it.
        Box("Backdrop", canvas, -1000, -1000, 3080, 3920, new Color(0.99f, 0.96f, 0.9f));
        Box("Card", canvas, 200, 200, 600, 400, new Color(0.2f, 0.2f, 0.2f, 0.5f));
        host.StepFrames(1);
        host.Capture().Dispose();
        foreach (var (w, h) in new[] { (700, 900), (540, 960), (333, 777) })
        {
            // The first frame at a new size goes into a new buffer (transparent): it must come out as a cleared one.
            host.ResizeOutput(w, h);
            host.StepFrames(1);
            using var skipped = host.Capture();
            Graphic.SkipCovered = false;
            using var drawn = host.Capture();
            Graphic.SkipCovered = true;
            Assert.Equal(drawn.Bytes, skipped.Bytes);
        }
    }

    [Fact]
    public void The_window_does_not_draw_again_for_a_graphic_that_moves_under_an_opaque_one()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(new Color(0.2f, 0.3f, 0.4f, 1f));
        var mover = Box("Mover", canvas, 200, 200, 100, 100, new Color(0.9f, 0.2f, 0.2f));
        Box("Cover", canvas, 100, 100, 600, 600, new Color(0.9f, 0.9f, 0.8f));
        host.StepFrames(1);
        host.RenderChanges();
        mover.RectTransform.AnchoredPosition = new Vector2(300, 250);
        host.StepFrames(1);
        Assert.True(host.RenderChanges().IsEmpty);

        // Out from under it, the window draws its old and new place again, and the frame is the one drawn whole.
        mover.RectTransform.AnchoredPosition = new Vector2(650, 650);
        host.StepFrames(1);
        Assert.False(host.RenderChanges().IsEmpty);
        using var partial = host.CopyFrame();
        host.Render();
        using var whole = host.CopyFrame();
        Assert.Equal(whole.Bytes, partial.Bytes);
    }

    /// <summary>
    /// The snapshot's covered search takes the last one's finds where a graphic's bounds and the opaque rectangles above
    /// it held: while opaque panels move over graphics and away, one turns opaque where it stands, graphics come at the
    /// top and the bottom (every place from the top moves), one below the changes moves and one whose opaque part
    /// changes where it stands (a fitted picture fitted and not), it finds what a search afresh finds, frame by frame.
    /// </summary>
    [Fact]
    public void The_kept_covered_search_finds_what_a_fresh_one_finds_while_covers_move_and_graphics_come()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(new Color(0.2f, 0.3f, 0.4f, 1f));
        var low = Box("Low", canvas, 700, 1500, 200, 200, new Color(0.1f, 0.6f, 0.3f, 0.8f));
        var small = Box("Small", canvas, 120, 120, 80, 80, new Color(0.9f, 0.2f, 0.2f, 0.8f));
        var large = Box("Large", canvas, 100, 700, 500, 400, new Color(0.3f, 0.2f, 0.9f, 0.8f));
        var turns = Box("Turns", canvas, 600, 100, 300, 300, new Color(0.8f, 0.8f, 0.1f, 0.5f));
        var under = Box("UnderTurns", canvas, 650, 150, 100, 100, new Color(0.5f, 0.5f, 0.5f, 0.7f));
        under.RectTransform.SetSiblingIndex(turns.RectTransform.GetSiblingIndex());
        var panel = Box("Panel", canvas, 0, 0, 300, 300, new Color(0.95f, 0.9f, 0.8f));
        var wide = Box("Wide", canvas, 0, 1200, 300, 500, new Color(0.9f, 0.6f, 0.3f));
        // Fitted, the picture paints the middle of its rectangle only: the box beneath its top shows.
        Box("UnderFits", canvas, 620, 1320, 300, 80, new Color(0.4f, 0.7f, 0.9f, 0.9f));
        var fits = Box("Fits", canvas, 600, 1300, 400, 600, Color.White);
        fits.Sprite = Picture(hole: false);
        var ui = host.Loop.Ui;
        var kept = new List<UiTree.DrawState>();
        var fresh = new List<UiTree.DrawState>();
        var covered = 0;
        var holes = 0;
        for (var i = 0; i < 40; i++)
        {
            // The panel over the small box and away, the wide one across the large box (a hole in it) and beyond.
            panel.RectTransform.AnchoredPosition = new Vector2(i % 8 < 4 ? 0 : 400, 0);
            wide.RectTransform.AnchoredPosition = new Vector2(30 * (i % 20), 700 + 20 * (i % 3));
            low.RectTransform.AnchoredPosition = new Vector2(700 - 5 * i, 1500);
            if (i == 10)
                turns.Color = new Color(0.8f, 0.8f, 0.1f, 1f);
            if (i == 20)
                Box("NewTop", canvas, 900, 900, 100, 100, new Color(0.1f, 0.1f, 0.1f));
            if (i == 25)
                Box("NewBottom", canvas, 50, 50, 900, 900, new Color(0.6f, 0.1f, 0.6f, 0.9f)).RectTransform.SetAsFirstSibling();
            if (i == 30)
                turns.Color = new Color(0.8f, 0.8f, 0.1f, 0.5f);
            fits.PreserveAspect = i % 6 >= 3;
            host.StepFrames(1);
            ui.Collect(host.Loop.Scenes);
            ui.Snapshot(kept, host.Letterbox, new SKRectI(0, 0, host.Width, host.Height));
            UiTree.KeepCovers = false;
            try
            {
                ui.Snapshot(fresh, host.Letterbox, new SKRectI(0, 0, host.Width, host.Height));
            }
            finally
            {
                UiTree.KeepCovers = true;
            }
            static List<string> Finds(List<UiTree.DrawState> states) =>
                states.Select(s => $"{s.Graphic.GameObject.Name}: covered {s.Covered} hole {s.Hole}").ToList();
            Assert.Equal(Finds(fresh), Finds(kept));
            covered += kept.Count(s => s.Covered);
            holes += kept.Count(s => !s.Hole.IsEmpty);
        }
        // Both finds came up and went again.
        Assert.InRange(covered, 20, 200);
        Assert.InRange(holes, 10, 200);
    }
}
