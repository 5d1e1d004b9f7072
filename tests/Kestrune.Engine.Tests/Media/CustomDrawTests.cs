/*
 * Draws custom graphics through a headless host and checks the colours of sampled pixels. Place
 * puts a graphic on the shared canvas, a test sets its properties, StepFrames renders them, and
 * GetPixelAtReference reads the result. A property change therefore shows only after another frame
 * has been stepped. Positions are in reference units, where the full screen is 1080 by 1920 and
 * its centre is (540, 960), although the host is created at 540 by 960. Where nothing is drawn the
 * pixel is black.
 */
using System.Numerics;
using Kestrune.Engine.Drawing;
using Kestrune.Engine.Hosting;
using SkiaSharp;

namespace Kestrune.Engine.Tests.Media;

public sealed class CustomDrawTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the canvas is created.
    /// </summary>
    private readonly HeadlessHost _host = new(540, 960);
    private readonly GameObject _canvas = Ui.Canvas();

    public void Dispose() => _host.Dispose();

    /// <summary>Equal within a few steps per channel, for sampled pixels.</summary>
    private static void Near(SKColor expected, SKColor actual) =>
        Assert.True(Math.Abs(expected.Red - actual.Red) <= 8 && Math.Abs(expected.Green - actual.Green) <= 8 && Math.Abs(expected.Blue - actual.Blue) <= 8,
            $"expected {expected}, got {actual}");

    private static Sprite Solid(SKColor colour, int w = 8, int h = 8)
    {
        using var bmp = new SKBitmap(w, h);
        bmp.Erase(colour);
        return Sprite.Create(SKImage.FromBitmap(bmp));
    }

    /// <summary>
    /// Both anchors sit at the same corner, so the parent's size adds nothing: SizeDelta is the
    /// full size and Position the centre in reference units. A size of (400, 400) at (540, 960)
    /// thus covers x from 340 to 740.
    /// </summary>
    private T Place<T>(Vector2 center, Vector2 size) where T : Graphic, new()
    {
        var g = new GameObject(typeof(T).Name, _canvas.Transform).AddComponent<T>();
        g.RectTransform.AnchorMin = g.RectTransform.AnchorMax = Vector2.Zero;
        g.RectTransform.SizeDelta = size;
        g.RectTransform.Position = new Vector3(center, 0);
        return g;
    }

    [Fact]
    public void The_crossfade_blends_the_two_pictures_by_its_blend_value()
    {
        var fade = Place<CrossfadeImage>(new Vector2(540, 960), new Vector2(400, 400));
        fade.Texture1 = Solid(SKColors.Red);
        fade.Texture2 = Solid(SKColors.Blue);
        fade.Blend = 0f;
        _host.StepFrames(1);
        Assert.Equal(SKColors.Red, _host.GetPixelAtReference(540, 960));
        fade.Blend = 0.5f;
        // An even mix of pure red and pure blue gives about 127 in both channels; the range leaves
        // room for rounding.
        _host.StepFrames(1);
        var mid = _host.GetPixelAtReference(540, 960);
        Assert.InRange(mid.Red, 110, 145);
        Assert.InRange(mid.Blue, 110, 145);
        // With Blend at 1 the picture would be plain blue, so a black pixel can only come from
        // MainAlpha hiding the whole graphic.
        fade.Blend = 1f;
        fade.MainAlpha = 0f;
        _host.StepFrames(1);
        Assert.Equal(SKColors.Black, _host.GetPixelAtReference(540, 960));
    }

    /// <summary>
    /// With 120-unit tiles the screen has 9 columns and 16 rows. The samples at (60, 60) and (1020,
    /// 1860) are the centres of the first and last tiles, away from tile edges. A fill of 0 shows
    /// neither, 0.5 shows the leading corner alone, and 1.3 shows both.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, false)]
    [InlineData(0.5f, 1f, true, false)]   // the top-left corner leads the wipe in
    [InlineData(0.5f, -1f, false, true)]  // and the bottom-right leads it the other way
    [InlineData(1.3f, 1f, true, true)]
    public void The_tiled_wipe_covers_from_the_leading_corner(float fill, float direction, bool topLeftShown, bool bottomRightShown)
    {
        var wipe = Place<TiledWipeImage>(new Vector2(540, 960), new Vector2(1080, 1920));
        wipe.Color = Color.White;
        wipe.TileWidth = 120;
        wipe.Fill = fill;
        wipe.FillDirection = direction;
        _host.StepFrames(1);
        Assert.Equal(topLeftShown, _host.GetPixelAtReference(60, 60) == SKColors.White);
        Assert.Equal(bottomRightShown, _host.GetPixelAtReference(1020, 1860) == SKColors.White);
    }

    [Fact]
    public void The_curtain_opens_around_its_centre()
    {
        var curtain = Place<CurtainImage>(new Vector2(540, 960), new Vector2(1080, 1920));
        curtain.ApertureSize = 0f;
        _host.StepFrames(1);
        // The colour is changed after a frame has already been drawn, so the white centre also
        // shows that a later change reaches the screen.
        curtain.Color = Color.White;
        _host.StepFrames(1);
        Assert.Equal(SKColors.White, _host.GetPixelAtReference(540, 960));
        curtain.ApertureSize = 0.5f;
        curtain.BlurSize = 0.05f;
        _host.StepFrames(1);
        // The opening grows from the middle, so the centre turns black first while (20, 20), near
        // a corner, is still covered at half aperture.
        Assert.Equal(SKColors.Black, _host.GetPixelAtReference(540, 960));
        Assert.Equal(SKColors.White, _host.GetPixelAtReference(20, 20));
    }

    [Fact]
    public void A_raw_image_scrolls_through_its_uv_rect_and_repeats()
    {
        using var bmp = new SKBitmap(2, 1);
        bmp.SetPixel(0, 0, SKColors.Red);
        bmp.SetPixel(1, 0, SKColors.Lime);
        // The picture spans x from 340 to 740. Sampling at 440 and 640 hits u = 0.25 and 0.75, the
        // centres of the two texels, where filtering between neighbours matters least.
        var raw = Place<RawImage>(new Vector2(540, 960), new Vector2(400, 200));
        raw.Texture = Sprite.Create(SKImage.FromBitmap(bmp));
        raw.UvRect = new Rect(0, 0, 1, 1);
        _host.StepFrames(1);
        // Texel centres: a quarter and three quarters across.
        Near(SKColors.Red, _host.GetPixelAtReference(540 - 100, 960));
        // The offset of 0.5 moves the sample at 440 from u = 0.25 to 0.75, which is lime. The
        // sample at 640 moves to 1.25, which wraps to 0.25 and is red again.
        raw.UvRect = new Rect(0.5f, 0, 1, 1);
        _host.StepFrames(1);
        Near(SKColors.Lime, _host.GetPixelAtReference(540 - 100, 960));
        Near(SKColors.Red, _host.GetPixelAtReference(540 + 100, 960)); // past the texture's edge: repeated
    }

    [Fact]
    public void A_fill_colour_flash_whitens_the_picture_but_not_its_surroundings()
    {
        using var bmp = new SKBitmap(8, 8);
        bmp.Erase(SKColors.Transparent);
        using (var c = new SKCanvas(bmp))
            c.DrawRect(2, 2, 4, 4, new SKPaint { Color = SKColors.Blue });
        // The 8-pixel picture is enlarged to 400 units, 50 per pixel. The blue square covers 440
        // to 640 across, while the sample 180 units from the centre falls in the transparent
        // margin, where the flash must add nothing.
        var image = Place<FillColorImage>(new Vector2(540, 960), new Vector2(400, 400));
        image.Sprite = Sprite.Create(SKImage.FromBitmap(bmp));
        image.FillColor = Color.White;
        _host.StepFrames(1);
        Assert.Equal(SKColors.White, _host.GetPixelAtReference(540, 960));
        Assert.Equal(SKColors.Black, _host.GetPixelAtReference(540 - 180, 960 - 180));
        image.FillColor = Color.Clear;
        _host.StepFrames(1);
        Assert.Equal(SKColors.Blue, _host.GetPixelAtReference(540, 960));
    }

    [Fact]
    public void A_flash_shows_on_a_picture_already_drawn_from_its_device_copy()
    {
        // A decoration held still for frames is drawn from a copy of its pixels; the highlight after placing it
        // must still whiten it, and the copy serve again once the flash is over.
        var image = Place<FillColorImage>(new Vector2(540, 960), new Vector2(400, 400));
        image.Sprite = Solid(SKColors.Blue);
        _host.StepFrames(3);
        Assert.Equal(SKColors.Blue, _host.GetPixelAtReference(540, 960));
        image.FillColor = Color.White;
        _host.StepFrames(1);
        Assert.Equal(SKColors.White, _host.GetPixelAtReference(540, 960));
        // Half white over blue lifts red and green from 0 to about 128 and leaves blue at 255, so
        // the alpha of FillColor is the strength of the flash.
        image.FillColor = Color.White.WithAlpha(0.5f);
        _host.StepFrames(1);
        Near(new SKColor(128, 128, 255), _host.GetPixelAtReference(540, 960));
        image.FillColor = Color.Clear;
        _host.StepFrames(3);
        Assert.Equal(SKColors.Blue, _host.GetPixelAtReference(540, 960));
    }
}
