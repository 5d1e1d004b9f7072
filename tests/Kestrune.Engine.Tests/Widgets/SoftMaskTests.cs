using System.Numerics;
using Kestrune.Engine.Hosting;
using static Kestrune.Engine.Tests.Widgets.UiKit;

namespace Kestrune.Engine.Tests.Widgets;

public class SoftMaskTests
{
    [Fact]
    public void A_soft_mask_fades_its_children_towards_its_edges_and_padding_moves_the_edges()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(Color.Black);
        var masked = Rect("Masked", canvas, 100, 400, 800, 400);
        var mask = masked.GameObject.AddComponent<RectMask>();
        mask.Softness = new Vector2(100, 0);
        Box("White", masked, -200, 0, 1200, 400, Color.White);
        host.StepFrames(1);

        byte Brightness(float x) => host.GetPixelAtReference(x, 600).Red;
        Assert.Equal(0, Brightness(60));                 // outside: clipped
        Assert.InRange(Brightness(150), 80, 180);        // halfway through the soft edge
        Assert.True(Brightness(120) < Brightness(180));  // fading in
        Assert.InRange(Brightness(500), 250, 255);       // fully inside
        Assert.InRange(Brightness(850), 80, 180);        // the right edge fades too

        // Negative padding pushes the soft edge outside the rectangle, as a wipe does.
        mask.Padding = new Vector4(-100, 0, -100, 0);
        host.StepFrames(1);
        Assert.InRange(Brightness(150), 250, 255);
        Assert.InRange(Brightness(50), 80, 180);
    }

    [Fact]
    public void A_hard_mask_inside_a_soft_one_fades_where_the_soft_one_does_not_at_its_own_edges()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(Color.Black);
        // A wipe at rest: its soft edges pushed off its rectangle's sides by negative padding.
        var wiped = Rect("Wiped", canvas, 0, 0, 1080, 1920);
        var wipe = wiped.GameObject.AddComponent<RectMask>();
        wipe.Softness = new Vector2(100, 0);
        wipe.Padding = new Vector4(-100, 0, -100, 0);
        // A room clipped hard to the screen inside it.
        var room = Rect("Room", wiped, 0, 400, 1080, 400);
        room.GameObject.AddComponent<RectMask>();
        Box("White", room, -200, 0, 1480, 400, Color.White);
        byte Brightness(float x) => host.GetPixelAtReference(x, 600).Red;

        foreach (var skip in new[] { true, false })
        {
            RectMask.SkipHiddenSoftEdges = skip;
            try
            {
                wipe.Padding = new Vector4(-100, 0, -100, 0);
                host.StepFrames(1);
                Assert.InRange(Brightness(2), 250, 255);     // the room's own edge: not faded
                Assert.InRange(Brightness(1077), 250, 255);

                // Mid-wipe the wipe's edge crosses the room: the room fades there, as the rest of the wipe does.
                wipe.Padding = new Vector4(300, 0, -100, 0);
                host.StepFrames(1);
                Assert.Equal(0, Brightness(290));           // outside the wipe
                Assert.InRange(Brightness(350), 80, 180);   // halfway through its soft edge
                Assert.InRange(Brightness(700), 250, 255);
            }
            finally
            {
                RectMask.SkipHiddenSoftEdges = true;
            }
        }
    }
}

public class HiddenSoftEdgeTests
{
    /// <summary>A screen behind a wipe at rest: the soft edges pushed off screen by negative padding, its own
    /// background, half-transparent boxes, a text and a nested soft mask whose edges do show.</summary>
    private static void BuildWipeAtRest()
    {
        var canvas = Canvas(new Color(0.2f, 0.3f, 0.4f, 1f));
        var wiped = Rect("Wiped", canvas, 0, 0, 1080, 1920);
        var mask = wiped.GameObject.AddComponent<RectMask>();
        mask.Softness = new Vector2(100, 0);
        mask.Padding = new Vector4(-100, 0, -100, 0);
        Box("Background", wiped, 0, 0, 1080, 1920, Color.FromHex("#F3E6CC"));
        Box("Panel", wiped, -50, 200, 1180, 600, new Color(1f, 0.8f, 0.5f, 0.6f));
        Box("Over", wiped, 300, 500, 500, 900, new Color(0.1f, 0.9f, 0.3f, 0.35f));
        var text = new GameObject("Label", wiped).AddComponent<Text>();
        Place(text.RectTransform, 100, 1000, 880, 200);
        text.FontSize = 80;
        text.Value = "Tap to Start";
        text.Color = new Color(0.1f, 0.1f, 0.1f, 0.8f);
        var inner = Rect("Inner", wiped, 200, 1300, 600, 400);
        inner.GameObject.AddComponent<RectMask>().Softness = new Vector2(80, 80);
        Box("InnerBox", inner, -100, -100, 800, 600, new Color(0.9f, 0.2f, 0.2f, 0.7f));
    }

    [Fact]
    public void A_mask_whose_soft_edges_are_off_screen_draws_the_same_pixels_without_its_layer()
    {
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (700, 900) })
        {
            using var host = new HeadlessHost(w, h);
            BuildWipeAtRest();
            host.StepFrames(1);
            // Unchanged texts and images are drawn from copies made on an earlier frame: compare two such frames.
            host.Capture().Dispose();
            try
            {
                RectMask.SkipHiddenSoftEdges = false;
                using var layered = host.Capture();
                RectMask.SkipHiddenSoftEdges = true;
                using var skipped = host.Capture();
                Assert.Equal(layered.Bytes, skipped.Bytes);
            }
            finally
            {
                RectMask.SkipHiddenSoftEdges = true;
            }
        }
    }
}

public class InsideClipTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(700, 900)]
    [InlineData(333, 777)]
    public void Graphics_inside_their_mask_drawn_without_its_clip_give_the_same_frame(int width, int height)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = Canvas(new Color(0.2f, 0.3f, 0.4f, 1f));
        // A mask at fractions of a pixel, a nested one, and graphics inside, on and across every edge.
        var masked = Rect("Masked", canvas, 100.3f, 200.6f, 800.4f, 1300.2f);
        masked.GameObject.AddComponent<RectMask>();
        Box("Inside", masked, 20, 20, 300, 200, new Color(0.9f, 0.8f, 0.6f, 0.8f));
        Box("AtTheEdge", masked, 0, 300, 200, 100, new Color(0.3f, 0.8f, 0.6f));
        Box("AcrossLeft", masked, -50.5f, 500, 200, 100, new Color(0.8f, 0.2f, 0.2f));
        Box("AcrossRight", masked, 700, 650.25f, 200, 100, new Color(0.2f, 0.2f, 0.8f, 0.6f));
        Box("AcrossTop", masked, 300, -30, 200, 100, new Color(0.8f, 0.8f, 0.2f));
        Box("AcrossBottom", masked, 300, 1250.7f, 200, 100, new Color(0.5f, 0.2f, 0.8f));
        Box("Beyond", masked, -300, -300, 1400, 1900, new Color(1f, 1f, 1f, 0.3f));
        var label = new GameObject("Label", masked).AddComponent<Text>();
        Place(label.RectTransform, 40, 800, 700, 150);
        label.FontSize = 90;
        label.Value = "Inside the mask";
        var spilling = new GameObject("Spilling", masked).AddComponent<Text>();
        Place(spilling.RectTransform, 500, 1000, 700, 150);
        spilling.FontSize = 90;
        spilling.Value = "Past the edge";
        var nested = Rect("Nested", masked, 400, 100, 300, 300);
        nested.GameObject.AddComponent<RectMask>();
        Box("InNested", nested, 10, 10, 100, 100, new Color(0.1f, 0.6f, 0.3f));
        Box("AcrossNested", nested, 250, 250, 100, 100, new Color(0.6f, 0.1f, 0.3f));
        host.StepFrames(1);
        // Unchanged texts and images are drawn from copies made on an earlier frame: compare two such frames.
        host.Capture().Dispose();
        using var skipped = host.Capture();
        RectMask.SkipInsideClips = false;
        try
        {
            host.Capture().Dispose();
            using var clipped = host.Capture();
            Assert.Equal(clipped.Bytes, skipped.Bytes);
        }
        finally
        {
            RectMask.SkipInsideClips = true;
        }
    }
}
