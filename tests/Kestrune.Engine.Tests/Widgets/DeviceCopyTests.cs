using System.Numerics;
using Kestrune.Engine.Drawing;
using Kestrune.Engine.Hosting;
using SkiaSharp;

namespace Kestrune.Engine.Tests.Widgets;

/// <summary>Unchanged images and texts are drawn from device copies in parts (the part with ink, its opaque block
/// as an opaque picture): the frame must be the very frame the whole copies give.</summary>
public sealed class DeviceCopyTests : IDisposable
{
    public void Dispose() => DeviceCopy.DrawInParts = true;

    // A rounded panel with a soft rim: clear corners, half-clear edges, an opaque inside (with an opaque rim, the
    // opaque block holds the rim and a plain inside).
    private static Sprite Panel(byte rimAlpha = 140)
    {
        using var bitmap = new SKBitmap(NativePixels.Info(64, 64));
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(SKColors.Transparent);
            using var rim = new SKPaint { Color = new SKColor(90, 60, 30, rimAlpha), IsAntialias = true };
            c.DrawRoundRect(new SKRect(0, 0, 64, 64), 14, 14, rim);
            using var fill = new SKPaint { Color = new SKColor(240, 225, 190), IsAntialias = true };
            c.DrawRoundRect(new SKRect(3, 3, 61, 61), 11, 11, fill);
        }
        return Sprite.Create(bitmap.Copy(), border: new Vector4(16, 16, 16, 16), name: "panel");
    }

    [Fact]
    public void A_look_that_comes_back_every_other_frame_is_not_copied_again_each_time()
    {
        // A count going 0, 1, 0, 1: the look of 0 held, was copied, and comes back; the look of 1 never holds.
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var panel = Ui.Box("Panel", canvas.Transform, new Vector2(540, 900), new Vector2(600, 400));
        panel.Sprite = Panel();
        panel.Type = ImageType.Sliced;
        var text = AddText(canvas.Transform, "0", new Vector2(540, 500), 60, 1f);
        for (var i = 0; i < 3; i++)
        {
            host.StepFrames(1);
            host.RenderNow();
        }
        var made = DeviceCopy.MadeCount;
        for (var i = 0; i < 20; i++)
        {
            var odd = i % 2 == 0;
            text.Value = odd ? "1" : "0";
            panel.Color = odd ? new Color(0.8f, 0.8f, 0.8f) : Color.White;
            host.StepFrames(1);
            host.RenderNow();
        }
        Assert.Equal(made, DeviceCopy.MadeCount);
    }

    [Fact]
    public void A_picture_bobbing_by_fractions_of_a_pixel_is_drawn_from_its_two_copies_as_each_drawn_afresh()
    {
        // 131 reference units are 65.5 pixels at 540 x 960: at these two places the picture covers 66 and 65 whole rows
        // (its key's height), as a jumping item or the register's bobbing coin does frame by frame.
        using var host = new HeadlessHost(540, 960);
        var canvas = Ui.Canvas();
        Ui.Box("Background", canvas.Transform, new Vector2(540, 960), new Vector2(1080, 1920), new Color(0.3f, 0.5f, 0.4f));
        var coin = Ui.Box("Coin", canvas.Transform, new Vector2(540, 900), new Vector2(131, 131));
        coin.Sprite = Panel();
        float[] places = [900f, 900.6f];
        void Frame(float y)
        {
            coin.RectTransform.Position = new Vector3(540, y, 0);
            host.StepFrames(1);
            host.Render();
        }
        // Each place held for two frames: both copies made.
        foreach (var y in places)
        {
            Frame(y);
            Frame(y);
        }
        var made = DeviceCopy.MadeCount;
        var bobbing = new List<byte[]>();
        for (var i = 0; i < 6; i++)
        {
            Frame(places[i % 2]);
            using var frame = host.CopyFrame();
            bobbing.Add(frame.Bytes);
        }
        Assert.Equal(made, DeviceCopy.MadeCount);
        // The same places with only the current copy kept, each held until its copy is made afresh and drawn.
        Image.KeepNeighbourCopy = false;
        try
        {
            for (var i = 0; i < 2; i++)
            {
                Frame(places[i]);
                Frame(places[i]);
                host.InvalidateFrame();
                host.Render();
                using var afresh = host.CopyFrame();
                Assert.True(afresh.Bytes.AsSpan().SequenceEqual(bobbing[i]), $"At {places[i]} the kept copy drew other pixels than one made afresh.");
            }
            Assert.True(DeviceCopy.MadeCount > made, "Without the kept copy the places were not copied afresh.");
        }
        finally
        {
            Image.KeepNeighbourCopy = true;
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(607, 1011)]
    public void Frames_drawn_from_copies_in_parts_match_the_whole_copies(int width, int height)
    {
        using var host = new HeadlessHost(width, height);
        var canvas = Ui.Canvas();
        Ui.Box("Background", canvas.Transform, new Vector2(540, 960), new Vector2(1080, 1920), new Color(0.3f, 0.5f, 0.4f));
        var sprite = Panel();
        var panel = Ui.Box("Panel", canvas.Transform, new Vector2(540, 900), new Vector2(980, 1160));
        panel.Sprite = sprite;
        panel.Type = ImageType.Sliced;
        var faded = Ui.Box("Faded", canvas.Transform, new Vector2(300, 300), new Vector2(400, 300), new Color(1f, 0.9f, 0.9f, 0.7f));
        faded.Sprite = sprite;
        faded.Type = ImageType.Sliced;
        var tinted = Ui.Box("Tinted", canvas.Transform, new Vector2(760, 1650), new Vector2(420, 260), new Color(0.6f, 0.8f, 1f));
        tinted.Sprite = sprite;
        var rimmed = Ui.Box("Rimmed", canvas.Transform, new Vector2(380, 1650), new Vector2(700, 460));
        rimmed.Sprite = Panel(255);
        rimmed.Type = ImageType.Sliced;
        var clipper = new GameObject("Clip", canvas.Transform).AddComponent<RectMask>();
        var crt = clipper.RectTransform;
        crt.AnchorMin = crt.AnchorMax = Vector2.Zero;
        crt.SizeDelta = new Vector2(500, 200);
        crt.Position = new Vector3(540, 1250, 0);
        var clipped = Ui.Box("Clipped", crt, new Vector2(560, 1260), new Vector2(700, 300));
        clipped.Sprite = sprite;
        clipped.Type = ImageType.Sliced;
        AddText(canvas.Transform, "Settings", new Vector2(540, 500), 60, 1f);
        AddText(canvas.Transform, "ストーリーを見返す", new Vector2(540, 700), 44, 0.6f);
        AddText(canvas.Transform, "A long line of text that wraps onto a second line in its box", new Vector2(540, 1100), 40, 1f);

        // Copies are made once a look held for a frame: settle, then compare frames drawn from them.
        host.StepFrames(1);
        host.Render();
        host.StepFrames(1);
        host.Render();
        using var parts = host.CopyFrame();
        // The parts put into the frame's pixels by the renderer, or drawn by the library: the same bytes.
        DeviceCopy.DrawDirect = false;
        try
        {
            host.Render();
            using var drawn = host.CopyFrame();
            Assert.Equal(drawn.Bytes, parts.Bytes);
        }
        finally
        {
            DeviceCopy.DrawDirect = true;
        }
        // Blended a pixel at a time: the same bytes.
        Sprites.Vectors = false;
        try
        {
            host.InvalidateFrame();
            host.Render();
            using var single = host.CopyFrame();
            Assert.Equal(single.Bytes, parts.Bytes);
        }
        finally
        {
            Sprites.Vectors = true;
        }
        DeviceCopy.DrawInParts = false;
        host.Render();
        using var whole = host.CopyFrame();
        Assert.Equal(whole.Bytes, parts.Bytes);
    }

    private static Text AddText(RectTransform parent, string value, Vector2 center, float size, float alpha)
    {
        var text = new GameObject("Text", parent).AddComponent<Text>();
        var rt = text.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(820, 150);
        rt.Position = new Vector3(center, 0);
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.2f, 0.15f, 0.1f, alpha);
        return text;
    }

    [Fact]
    public void A_copy_keeps_only_its_inked_part_and_finds_its_opaque_block()
    {
        using var text = DeviceCopy.Render(400, 100, c =>
        {
            using var font = new SKFont(Fonts.Regular, 30);
            using var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true };
            c.DrawText("Hi", 150, 60, font, paint);
        });
        Assert.InRange(text.InkArea, 1, 400 * 100 / 10);
        Assert.Equal(0, text.CoreArea);

        using var panel = DeviceCopy.Render(300, 200, c =>
        {
            using var paint = new SKPaint { Color = SKColors.Beige, IsAntialias = true };
            c.DrawRoundRect(new SKRect(10, 10, 290, 190), 20, 20, paint);
        });
        Assert.Equal(280 * 180, panel.InkArea);
        Assert.InRange(panel.CoreArea, 280 * 140, 280 * 180);
        // A button's plain block is copied in one draw; a large panel's is filled.
        Assert.False(panel.CoreFilled);
        using var large = DeviceCopy.Render(600, 400, c =>
        {
            using var paint = new SKPaint { Color = SKColors.Beige, IsAntialias = true };
            c.DrawRoundRect(new SKRect(10, 10, 590, 390), 20, 20, paint);
        });
        Assert.True(large.CoreFilled);

        // An opaque rim around a plain inside: the inside is filled, the rim drawn as opaque pictures around it.
        using var rimmed = DeviceCopy.Render(600, 400, c =>
        {
            using var rim = new SKPaint { Color = SKColors.SaddleBrown };
            c.DrawRect(new SKRect(10, 10, 590, 390), rim);
            using var inside = new SKPaint { Color = SKColors.Beige };
            c.DrawRect(new SKRect(14, 14, 586, 386), inside);
        });
        Assert.Equal(580 * 380, rimmed.CoreArea);
        Assert.True(rimmed.CoreFilled);

        // An opaque block of more than one colour is copied as a picture.
        using var shaded = DeviceCopy.Render(600, 400, c =>
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(600, 0), [SKColors.Beige, SKColors.Brown], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader };
            c.DrawRect(new SKRect(10, 10, 590, 390), paint);
        });
        Assert.Equal(580 * 380, shaded.CoreArea);
        Assert.False(shaded.CoreFilled);

        using var clear = DeviceCopy.Render(50, 50, _ => { });
        Assert.Equal(0, clear.InkArea);
    }
}
