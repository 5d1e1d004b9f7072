using System.Numerics;
using Kestrune.Engine.Hosting;
using static Kestrune.Engine.Tests.Widgets.UiKit;

namespace Kestrune.Engine.Tests;

/// <summary>What lies under a still full-screen dim is kept as one picture: frames drawn from it must be the ones drawn
/// afresh to the byte, and any change under the dim (or of the dim, or of the output) must draw it again.</summary>
public sealed class RetainedBeneathTests : IDisposable
{
    public void Dispose() => Graphic.RetainBeneath = true;

    private sealed class Scene
    {
        public Image Mover = null!;
        public Image Hidden = null!;
        public Text Label = null!;
        public Image Dim = null!;
        public Image Card = null!;
    }

    /// <summary>A screen of several graphics (one turned, one text), a dialog's half-transparent dim over it and a
    /// panel and card on the dim.</summary>
    private static Scene Build()
    {
        var scene = new Scene();
        var canvas = Canvas(new Color(0.2f, 0.3f, 0.4f, 1f));
        Box("Floor", canvas, 0, 1200, 1080, 720, new Color(0.5f, 0.4f, 0.3f));
        var turned = Box("Turned", canvas, 150, 300, 500, 600, new Color(0.3f, 0.3f, 0.9f, 0.8f));
        turned.RectTransform.LocalRotation = 5f;
        scene.Mover = Box("Mover", canvas, 100, 1300, 120, 200, new Color(0.9f, 0.2f, 0.2f));
        // Under the dim and wholly under the panel: never seen.
        scene.Hidden = Box("Hidden", canvas, 300, 750, 150, 150, new Color(0.1f, 0.8f, 0.3f));
        scene.Label = new GameObject("Label", canvas).AddComponent<Text>();
        Place(scene.Label.RectTransform, 80, 100, 900, 200);
        scene.Label.FontSize = 90;
        scene.Label.Value = "Under the dim";
        var top = Canvas();
        top.GameObject.GetComponent<Canvas>()!.SortingOrder = 10;
        scene.Dim = Box("Dim", top, 0, 0, 1080, 1920, new Color(0f, 0f, 0f, 0.5f));
        Box("Panel", top, 140.4f, 600.7f, 800.3f, 700.2f, new Color(0.95f, 0.92f, 0.85f));
        scene.Card = Box("Card", top, 300, 700, 400, 300, new Color(0.9f, 0.5f, 0.2f, 0.6f));
        return scene;
    }

    private static byte[] Fresh(HeadlessHost host)
    {
        Graphic.RetainBeneath = false;
        try
        {
            using var frame = host.Capture();
            return frame.Bytes;
        }
        finally
        {
            Graphic.RetainBeneath = true;
        }
    }

    /// <summary>Whole frames until the picture beneath is kept and used (it is made once what lies there held for a frame).</summary>
    private static void Settle(HeadlessHost host)
    {
        for (var i = 0; i < 3; i++)
        {
            host.StepFrames(1);
            host.Capture().Dispose();
        }
        Assert.True(host.RetainedGraphics > 0);
    }

    public static TheoryData<string> Changes() => new() { "none", "mover under", "text under", "dim alpha", "card over", "resize" };

    // A text that just changed is drawn directly, and from its copy a frame later: the window's frame then differs
    // from a whole one drawn later whether or not anything is kept, so the window is compared without it.
    public static TheoryData<string> WindowChanges() => new() { "none", "mover under", "dim alpha", "card over", "resize" };

    private static void Apply(string change, Scene scene, HeadlessHost host)
    {
        switch (change)
        {
            case "mover under": scene.Mover.RectTransform.AnchoredPosition += new Vector2(37, 0); break;
            case "text under": scene.Label.Value = "Changed under the dim"; break;
            case "dim alpha": scene.Dim.Color = new Color(0f, 0f, 0f, 0.7f); break;
            case "card over": scene.Card.RectTransform.AnchoredPosition += new Vector2(0, 90); break;
            case "resize": host.ResizeOutput(700, 900); break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Whole_frames_drawn_from_the_picture_beneath_are_the_ones_drawn_afresh(string change)
    {
        using var host = new HeadlessHost();
        var scene = Build();
        Settle(host);
        Apply(change, scene, host);
        host.StepFrames(1);
        using (var first = host.Capture())
            Assert.Equal(Fresh(host), first.Bytes);
        // A frame later the picture beneath is kept again (made anew where it changed) and still draws the same.
        host.StepFrames(1);
        host.Capture().Dispose();
        using var kept = host.Capture();
        Assert.True(host.RetainedGraphics > 0);
        Assert.Equal(Fresh(host), kept.Bytes);
    }

    [Theory]
    [MemberData(nameof(WindowChanges))]
    public void The_window_drawing_only_what_changed_agrees_with_the_whole_frame(string change)
    {
        using var host = new HeadlessHost();
        var scene = Build();
        Settle(host);
        host.RenderChanges();
        Apply(change, scene, host);
        host.StepFrames(1);
        host.RenderChanges();
        using (var partial = host.CopyFrame())
            Assert.Equal(Fresh(host), partial.Bytes);
        // The window makes no picture for small areas; a whole frame makes it of the changed frame, and then the card
        // over the dim moves each frame: its areas are drawn from that picture.
        Assert.Equal(0, host.RetainedGraphics);
        host.StepFrames(1);
        host.Render();
        host.Render();
        for (var i = 0; i < 3; i++)
        {
            Apply("card over", scene, host);
            host.StepFrames(1);
            host.RenderChanges();
        }
        Assert.True(host.RetainedGraphics > 0);
        using var later = host.CopyFrame();
        Assert.Equal(Fresh(host), later.Bytes);
    }

    [Fact]
    public void A_graphic_moving_wholly_under_the_panel_keeps_the_picture_beneath()
    {
        using var host = new HeadlessHost();
        var scene = Build();
        Settle(host);
        byte[] last = [];
        for (var i = 0; i < 4; i++)
        {
            scene.Hidden.RectTransform.AnchoredPosition += new Vector2(20, 10);
            host.StepFrames(1);
            using var frame = host.Capture();
            Assert.True(host.RetainedGraphics > 0);
            last = frame.Bytes;
        }
        // (Drawn afresh, nothing is kept: compared once at the end.)
        Assert.Equal(Fresh(host), last);
        // Out from under the panel it shows through the dim: the picture is drawn again.
        host.Capture().Dispose();
        scene.Hidden.RectTransform.AnchoredPosition += new Vector2(0, 600);
        host.StepFrames(1);
        using var shown = host.Capture();
        Assert.Equal(0, host.RetainedGraphics);
        Assert.Equal(Fresh(host), shown.Bytes);
    }

    [Fact]
    public void Nothing_is_kept_while_what_lies_beneath_changes_every_frame()
    {
        using var host = new HeadlessHost();
        var scene = Build();
        for (var i = 0; i < 4; i++)
        {
            scene.Mover.RectTransform.AnchoredPosition += new Vector2(5, 0);
            host.StepFrames(1);
            using var frame = host.Capture();
            Assert.Equal(0, host.RetainedGraphics);
            Assert.Equal(Fresh(host), frame.Bytes);
        }
    }
    /// <summary>A screen whose lower part holds still while a gauge over it changes every frame (with no full-screen
    /// graphic over the gauge, or a dialog's dim over both), and a soft-edged strip whose graphics lie on both sides
    /// of the first changing one.</summary>
    private static (Image Gauge, Image Strip) BuildMovingTop(bool dimOver, bool softStrip)
    {
        // No opaque background: the frame is cleared beneath (over one, the picture would not be kept).
        var canvas = Canvas();
        Box("Sky", canvas, 0, 0, 1080, 1920, new Color(0.2f, 0.3f, 0.4f, 0.6f));
        Box("Floor", canvas, 0, 1200, 1080, 720, new Color(0.5f, 0.4f, 0.3f));
        var turned = Box("Turned", canvas, 150, 300, 500, 600, new Color(0.3f, 0.3f, 0.9f, 0.8f));
        turned.RectTransform.LocalRotation = 5f;
        Box("Shelf", canvas, 60, 1000, 900, 120, new Color(0.8f, 0.7f, 0.5f));
        var strip = Rect("Strip", canvas, 40, 1400, 1000, 300);
        if (softStrip)
            strip.GameObject.AddComponent<RectMask>().Softness = new Vector2(60, 0);
        Box("StillInStrip", strip, 0, 0, 1000, 300, new Color(0.9f, 0.9f, 0.6f, 0.9f));
        var inStrip = Box("MovingInStrip", strip, 100, 50, 200, 200, new Color(0.2f, 0.8f, 0.3f));
        var gauge = Box("Gauge", canvas, 100, 1750, 300, 60, new Color(0.9f, 0.2f, 0.2f));
        Box("Above", canvas, 600, 1750, 300, 60, new Color(0.1f, 0.6f, 0.9f, 0.7f));
        if (dimOver)
        {
            var top = Canvas();
            top.GameObject.GetComponent<Canvas>()!.SortingOrder = 10;
            Box("Dim", top, 0, 0, 1080, 1920, new Color(0f, 0f, 0f, 0.5f));
            Box("Panel", top, 140.4f, 600.7f, 800.3f, 500.2f, new Color(0.95f, 0.92f, 0.85f));
        }
        return (gauge, inStrip);
    }

    public static TheoryData<bool, bool, string> MovingTops() => new()
    {
        { false, false, "gauge" },
        { true, false, "gauge" },
        { false, true, "strip" },
        { true, true, "strip" },
        { true, true, "gauge" },
    };

    [Theory]
    [MemberData(nameof(MovingTops))]
    public void What_held_beneath_a_graphic_that_changes_every_frame_is_kept_and_draws_the_same(bool dimOver, bool softStrip, string moving)
    {
        using var host = new HeadlessHost();
        var (gauge, strip) = BuildMovingTop(dimOver, softStrip);
        var mover = moving == "gauge" ? gauge : strip;
        void Move(int i) => mover.RectTransform.SizeDelta = new Vector2(200 + 13 * (i % 7), mover.RectTransform.SizeDelta.Y);
        for (var i = 0; i < 8; i++)
        {
            Move(i);
            host.StepFrames(1);
            // What the picture is not copied to (under the panel) must be painted by what is drawn over it.
            host.FillBuffer(SkiaSharp.SKColors.Magenta);
            using var frame = host.Capture();
            // Drawing afresh lets the picture go: it is made again two frames later.
            if (i % 2 == 1 && i >= 3)
            {
                Assert.True(host.RetainedGraphics > 0);
                Assert.Equal(Fresh(host), frame.Bytes);
            }
        }
        // The window draws the changed gauge over the kept picture (made by whole frames), and agrees with a whole
        // frame drawn afresh.
        for (var i = 8; i < 10; i++)
        {
            Move(i);
            host.StepFrames(1);
            host.Render();
        }
        for (var i = 10; i < 13; i++)
        {
            Move(i);
            host.StepFrames(1);
            host.RenderChanges();
        }
        Assert.True(host.RetainedGraphics > 0);
        using var partial = host.CopyFrame();
        Assert.Equal(Fresh(host), partial.Bytes);
    }
}
