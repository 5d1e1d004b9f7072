using Kestrune.Engine.Hosting;
using SkiaSharp;
using static Kestrune.Engine.Tests.Widgets.UiKit;

namespace Kestrune.Engine.Tests;

/// <summary>A plain text tells the pixels it may touch by its glyphs' boxes where they are drawn, not its whole box: a
/// short price over a wide box is drawn again only around itself. Every pixel it draws must lie inside what it tells,
/// for every alignment, line count, size and place a fraction of a pixel off.</summary>
public sealed class TextInkTests
{
    public static TheoryData<string, float, bool, TextAnchor, float, float, TextOverflow> Cases => new()
    {
        { "+40", 36, true, TextAnchor.MiddleCenter, 220, 70, TextOverflow.Overflow },
        { "9751", 30, false, TextAnchor.MiddleRight, 90, 60, TextOverflow.Overflow },
        { "Settings", 60, false, TextAnchor.UpperLeft, 600, 120, TextOverflow.Overflow },
        { "gypsy jq fjord", 48, true, TextAnchor.LowerRight, 700, 200, TextOverflow.Overflow },
        { "A first line\nand a much longer second line", 40, false, TextAnchor.LowerCenter, 900, 160, TextOverflow.Overflow },
        { "Words that wrap over a narrow box into several lines", 44, false, TextAnchor.UpperCenter, 300, 120, TextOverflow.Overflow },
        { "Only the lines that fit are drawn here", 44, false, TextAnchor.MiddleLeft, 300, 100, TextOverflow.Truncate },
        { "Ends in the mark where it does not fit", 44, false, TextAnchor.MiddleLeft, 300, 100, TextOverflow.Ellipsis },
        { "Wide glyphs WWW MMM", 80, true, TextAnchor.MiddleCenter, 200, 80, TextOverflow.Overflow },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_pixel_a_text_draws_lies_inside_the_pixels_it_tells(string value, float size, bool bold, TextAnchor alignment,
        float width, float height, TextOverflow overflow)
    {
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (700, 900) })
        {
            using var host = new HeadlessHost(w, h);
            var canvas = Canvas();
            var text = new GameObject("Text", canvas).AddComponent<Text>();
            text.Value = value;
            text.FontSize = size;
            text.Bold = bold;
            text.Alignment = alignment;
            text.Overflow = overflow;
            text.Color = Color.White;
            foreach (var offset in new[] { 0f, 0.3f, 0.77f })
            {
                Place(text.RectTransform, 200 + offset, 600 + offset * 1.3f, width, height);
                // Drawn directly on its first frame, from its device copy on the next: both are checked.
                for (var frame = 0; frame < 2; frame++)
                {
                    host.StepFrames(1);
                    host.InvalidateFrame();
                    using var bitmap = host.Capture();
                    var told = Told(host, text);
                    var ink = Ink(bitmap);
                    Assert.False(ink.IsEmpty, $"'{value}' drew nothing at {w} x {h}");
                    Assert.True(told.Contains(ink), $"'{value}' at {w} x {h}, {offset} off: ink {ink} outside {told}");
                }
            }
        }
    }

    [Fact]
    public void A_short_price_over_a_wide_box_tells_little_more_than_its_glyphs()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = Canvas();
        var text = new GameObject("Price", canvas).AddComponent<Text>();
        Place(text.RectTransform, 100, 500, 220, 70);
        text.FontSize = 36;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Value = "+40";
        host.StepFrames(1);
        using var bitmap = host.Capture();
        var told = Told(host, text);
        var ink = Ink(bitmap);
        // The box with its margins is 256 x 106 pixels here; the glyphs about 60 x 28.
        Assert.True((long)told.Width * told.Height * 4 < 256L * 106, $"{told} for ink {ink}");
    }

    private static SKRectI Told(HeadlessHost host, Graphic graphic)
    {
        var ui = host.Loop.Ui;
        ui.Collect(host.Loop.Scenes);
        var states = new List<UiTree.DrawState>();
        ui.Snapshot(states, host.Letterbox, new SKRectI(0, 0, host.Width, host.Height));
        return states.Single(s => ReferenceEquals(s.Graphic, graphic)).Bounds;
    }

    /// <summary>The box of every pixel that is not the black the frame is cleared to.</summary>
    private static SKRectI Ink(SKBitmap bitmap)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        // Opaque black is the same word in both native layouts.
        const uint black = 0xFF000000;
        for (var y = 0; y < bitmap.Height; y++)
        {
            var row = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bitmap.GetPixelSpan().Slice(y * bitmap.RowBytes, bitmap.Width * 4));
            var first = row.IndexOfAnyExcept(black);
            if (first < 0)
                continue;
            left = Math.Min(left, first);
            right = Math.Max(right, row.LastIndexOfAnyExcept(black) + 1);
            top = Math.Min(top, y);
            bottom = y + 1;
        }
        return right < 0 ? SKRectI.Empty : new SKRectI(left, top, right, bottom);
    }
}
