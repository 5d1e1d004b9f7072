using System.Numerics;
using Kestrune.Engine.Drawing;
using Kestrune.Engine.Hosting;
using SkiaSharp;
using static Kestrune.Engine.Tests.Widgets.UiKit;

namespace Kestrune.Engine.Tests;

/// <summary>A whole frame is the picture of every graphic at rest with the moving graphics' areas drawn over it: it must
/// be the frame drawn afresh to the byte while graphics move between and over the still ones, change once, go and come
/// back, change their order, and when the output changes size.</summary>
public sealed class StillPictureTests : IDisposable
{
    public void Dispose() => Graphic.RetainBeneath = true;

    private sealed class Room
    {
        public Image Mover = null!;
        public Image Turned = null!;
        public Text Price = null!;
        public Text Count = null!;
        public Image InStrip = null!;
        public Image Goes = null!;
        public Image Shifted = null!;
        public Image Reordered = null!;
        public Image Card = null!;
        public Image Table = null!;
    }

    /// <summary>An opaque gradient picture (drawn from its device copy once it holds still).</summary>
    private static Sprite Picture(SKColor from, SKColor to)
    {
        using var bmp = new SKBitmap(NativePixels.Info(40, 30));
        using (var c = new SKCanvas(bmp))
        {
            using var paint = new SKPaint();
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(40, 30), [from, to], SKShaderTileMode.Clamp);
            c.DrawRect(new SKRect(0, 0, 40, 30), paint);
        }
        return Sprite.Create(bmp, name: "gradient");
    }

    /// <summary>A picture with see-through rounded corners, nine-sliced.</summary>
    private static Sprite Rounded()
    {
        using var bmp = new SKBitmap(NativePixels.Info(64, 64));
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(200, 150, 90, 230) };
            c.DrawRoundRect(new SKRect(0, 0, 64, 64), 18, 18, paint);
        }
        return Sprite.Create(bmp, border: new Vector4(20, 20, 20, 20), name: "rounded");
    }

    private static Text Label(RectTransform parent, string name, float x, float y, string value)
    {
        var text = new GameObject(name, parent).AddComponent<Text>();
        Place(text.RectTransform, x, y, 400, 120);
        text.FontSize = 60;
        text.Value = value;
        return text;
    }

    /// <summary>A shop's room: an opaque ground, a floor and wall picture, a carpet inside the floor, tables with their
    /// counts, a soft-edged strip; moving graphics between the layers and over them; a dialog's dim and panel on top.</summary>
    private static Room Build(bool softStrip = true)
    {
        var room = new Room();
        var canvas = Canvas(new Color(0.2f, 0.3f, 0.4f, 1f));
        var wall = Box("Wall", canvas, 0, 0, 1080, 700, Color.White);
        wall.Sprite = Picture(SKColors.SlateBlue, SKColors.LightSteelBlue);
        var floor = Box("Floor", canvas, 0, 700, 1080, 1220, Color.White);
        floor.Sprite = Picture(SKColors.SaddleBrown, SKColors.BurlyWood);
        var carpet = Box("Carpet", canvas, 60, 760, 960, 900, new Color(1f, 1f, 1f, 0.85f));
        carpet.Sprite = Rounded();
        carpet.Type = ImageType.Sliced;
        Label(canvas, "Sign", 80, 80, "The shop");
        room.Mover = Box("Mover", canvas, 100, 900, 160, 260, new Color(0.9f, 0.2f, 0.2f));
        room.Turned = Box("Turned", canvas, 500, 300, 200, 300, new Color(0.3f, 0.3f, 0.9f, 0.8f));
        for (var i = 0; i < 4; i++)
        {
            var table = Box("Table", canvas, 40 + 260 * i, 1000, 220, 110, Color.White);
            table.Sprite = Picture(SKColors.Peru, SKColors.Wheat);
            if (i == 1)
                room.Table = table;
        }
        room.Count = Label(canvas, "Count", 60, 1010, "9912");
        room.Price = Label(canvas, "Price", 320, 980, "+45");
        room.Goes = Box("Goes", canvas, 600, 1300, 200, 150, new Color(0.1f, 0.7f, 0.4f, 0.9f));
        room.Shifted = Box("Shifted", canvas, 80, 1250, 180, 120, new Color(0.8f, 0.3f, 0.7f, 0.9f));
        room.Reordered = Box("Reordered", canvas, 650, 1350, 200, 150, new Color(0.7f, 0.7f, 0.1f, 0.9f));
        var strip = Rect("Strip", canvas, 40, 1500, 1000, 300);
        strip.GameObject.AddComponent<RectMask>().Softness = softStrip ? new Vector2(60, 0) : Vector2.Zero;
        Box("StillInStrip", strip, 0, 0, 1000, 300, new Color(0.9f, 0.9f, 0.6f, 0.9f));
        room.InStrip = Box("MovingInStrip", strip, 100, 50, 200, 200, new Color(0.2f, 0.8f, 0.3f));
        Box("OverStrip", strip, 600, 60, 300, 180, new Color(0.5f, 0.2f, 0.6f, 0.8f));
        var top = Canvas();
        top.GameObject.GetComponent<Canvas>()!.SortingOrder = 10;
        Box("Dim", top, 0, 0, 1080, 1920, new Color(0f, 0f, 0f, 0.3f));
        Box("Panel", top, 140.4f, 200.7f, 500.3f, 300.2f, new Color(0.95f, 0.92f, 0.85f));
        room.Card = Box("Card", top, 300, 250, 200, 150, new Color(0.9f, 0.5f, 0.2f, 0.6f));
        return room;
    }

    /// <summary>What moves at frame <paramref name="i"/>: some graphics every frame, one now and then, and once each a
    /// graphic going and coming back, a change of order and a new output size.</summary>
    private static void Move(Room room, HeadlessHost host, int i)
    {
        room.Mover.RectTransform.AnchoredPosition += new Vector2(7, 0);
        room.Turned.RectTransform.LocalRotation = i * 1.5f;
        room.Price.RectTransform.AnchoredPosition = new Vector2(320, 980 - 6 * (i % 20));
        room.InStrip.RectTransform.AnchoredPosition = new Vector2(100 + 9 * (i % 50), 50);
        room.Card.RectTransform.AnchoredPosition = new Vector2(300 + 3 * (i % 30), 250);
        if (i % 23 == 0)
            room.Count.Value = (9912 - i).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (i == 30)
            room.Shifted.RectTransform.AnchoredPosition += new Vector2(230, 40);
        if (i == 45)
            room.Goes.GameObject.SetActive(false);
        if (i == 60)
            room.Goes.GameObject.SetActive(true);
        if (i == 75)
            room.Reordered.RectTransform.SetAsFirstSibling();
        if (i == 90)
            host.ResizeOutput(700, 900);
    }

    /// <summary>A whole frame: drawn as the host draws it, or afresh with no kept picture and every device copy drawn by
    /// the library (none put into the pixels by the renderer).</summary>
    private static byte[] Frame(HeadlessHost host, bool retain)
    {
        Graphic.RetainBeneath = retain;
        DeviceCopy.DrawDirect = retain;
        try
        {
            using var frame = host.Capture();
            return frame.Bytes;
        }
        finally
        {
            Graphic.RetainBeneath = true;
            DeviceCopy.DrawDirect = true;
        }
    }

    [Fact]
    public void Whole_frames_drawn_from_the_still_picture_are_the_ones_drawn_afresh()
    {
        using var host = new HeadlessHost();
        var room = Build();
        var fromPicture = 0;
        var overBeneath = 0;
        for (var i = 0; i < 110; i++)
        {
            Move(room, host, i);
            host.StepFrames(1);
            var kept = Frame(host, retain: true);
            if (host.StillGraphics > 0)
                fromPicture++;
            // The moving graphics' areas start from the picture of what lies beneath the first of them.
            if (host.StillGraphics > 0 && host.RetainedGraphics > 0)
                overBeneath++;
            // Drawing afresh lets the picture beneath go (it is made again a frame later): every third frame. A text that
            // just changed is drawn directly and from its copy on its next draw: not compared on the frame it changes.
            if (i % 3 != 2 || i % 23 == 0)
                continue;
            var fresh = Frame(host, retain: false);
            Assert.True(fresh.AsSpan().SequenceEqual(kept), $"frame {i} differs from the one drawn afresh");
        }
        // Made once the room held still for a while (and again after the change of order).
        Assert.True(fromPicture >= 40, $"only {fromPicture} of 110 frames were drawn from the still picture");
        Assert.True(overBeneath >= 30, $"only {overBeneath} of 110 frames drew their moving areas over the picture beneath");
    }

    /// <summary>A whole frame drawn from the still picture after another copies back only what that frame drew over the
    /// picture: after the window's frame drew elsewhere, or after something else painted the buffer, it is still the
    /// frame drawn afresh.</summary>
    [Fact]
    public void A_whole_frame_after_the_window_drew_or_the_buffer_was_painted_is_the_one_drawn_afresh()
    {
        using var host = new HeadlessHost();
        var room = Build();
        // Away from everything else only on the window's frames: a whole frame that took the buffer for its last
        // whole frame would keep it there.
        var jumper = Box("Jumper", room.Mover.RectTransform.Parent!, 820, 620, 120, 120, new Color(0.95f, 0.95f, 0.1f));
        var compared = 0;
        for (var i = 0; i < 100; i++)
        {
            Move(room, host, i % 75);
            jumper.RectTransform.AnchoredPosition = i % 4 == 1 ? new Vector2(820, 620) : new Vector2(700, 1200 + i % 3);
            host.StepFrames(1);
            if (i % 4 == 1)
            {
                host.RenderChanges();
                continue;
            }
            var kept = Frame(host, retain: true);
            if (i % 4 == 3)
            {
                host.FillBuffer(SKColors.Magenta);
                continue;
            }
            if (host.StillGraphics == 0 || i % 23 == 0)
                continue;
            compared++;
            Assert.True(Frame(host, retain: false).AsSpan().SequenceEqual(kept), $"frame {i} differs from the one drawn afresh");
        }
        Assert.True(compared >= 25, $"only {compared} frames were drawn from the still picture and compared");
    }

    /// <summary>Whole frames drawn over the last one (only what changed since drawn again) in runs of two to six between
    /// frames drawn afresh are those frames to the byte: while graphics move, a count changes and then holds, a picture
    /// changes size and then holds (drawn directly on its first frame, from its device copy after), with the soft strip
    /// (every graphic clipped to the frame's areas as one) and without it (each to its own part of them).</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Whole_frames_drawn_over_the_last_one_are_the_ones_drawn_afresh(bool softStrip)
    {
        using var host = new HeadlessHost();
        var room = Build(softStrip);
        var over = 0;
        var compared = 0;
        var next = 3;
        for (var i = 0; i < 110; i++)
        {
            Move(room, host, i);
            if (i % 17 == 5)
                room.Table.RectTransform.SizeDelta += new Vector2(i % 2 == 0 ? 13.3f : -13.3f, 0);
            host.StepFrames(1);
            var kept = Frame(host, retain: true);
            if (host.DrewOverLast)
                over++;
            // A picture drawn twice in one frame is drawn directly the first time and from its new copy the second: the
            // frame it changes size on is not compared, the next one is.
            if (i % 17 == 5 || (i != next && i % 17 != 6))
                continue;
            if (i == next)
                next += 2 + compared % 5;
            compared++;
            Assert.True(Frame(host, retain: false).AsSpan().SequenceEqual(kept), $"frame {i} differs from the one drawn afresh");
        }
        Assert.True(over >= 60, $"only {over} of 110 frames were drawn over the last one");
    }

    [Fact]
    public void A_whole_frame_is_drawn_over_the_last_one_only_while_the_buffer_holds_it_drawn_the_same_ways()
    {
        using var host = new HeadlessHost();
        var room = Build();
        void Next()
        {
            room.Mover.RectTransform.AnchoredPosition += new Vector2(5, 0);
            host.StepFrames(1);
        }
        // The first frames: every graphic is new on the first, so all of them are drawn again on the second.
        for (var k = 0; k < 2; k++)
        {
            Next();
            host.Render();
        }
        (string What, Action Before, bool Over)[] steps =
        [
            ("a whole frame after another", () => { }, true),
            ("after the window's frame", () => host.RenderChanges(), false),
            ("after a painted buffer", () => host.FillBuffer(SKColors.Magenta), false),
            ("after the frame was asked whole", host.InvalidateFrame, false),
            ("with covered graphics drawn", () => Graphic.SkipCovered = false, false),
            ("the next one drawn so too", () => { }, true),
            ("with covered graphics left out again", () => Graphic.SkipCovered = true, false),
            ("with copies drawn whole", () => DeviceCopy.DrawInParts = false, false),
            ("with copies drawn in parts again", () => DeviceCopy.DrawInParts = true, false),
            ("at a new size", () => host.ResizeOutput(700, 900), false),
            // The next one draws every graphic again (each changed on the last frame), over it or whole.
            ("the second one after it", () =>
            {
                host.Render();
                Next();
            }, true),
        ];
        try
        {
            foreach (var (what, before, expected) in steps)
            {
                Next();
                before();
                host.Render();
                Assert.True(host.DrewOverLast == expected, $"{what}: drawn over the last one {host.DrewOverLast}");
            }
        }
        finally
        {
            Graphic.SkipCovered = true;
            DeviceCopy.DrawInParts = true;
        }
    }

    [Fact]
    public void A_frame_whose_graphics_all_move_draws_without_the_picture()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas(new Color(0.2f, 0.3f, 0.4f, 1f));
        var boxes = Enumerable.Range(0, 6).Select(i => Box("Box", canvas, 0, 150 * i, 1080, 160, new Color(0.1f * i, 0.5f, 0.3f, 0.8f))).ToList();
        for (var i = 0; i < 60; i++)
        {
            foreach (var box in boxes)
                box.RectTransform.AnchoredPosition += new Vector2(i % 2 == 0 ? 3 : -3, 0);
            host.StepFrames(1);
            var kept = Frame(host, retain: true);
            Assert.Equal(0, host.StillGraphics);
            Assert.True(Frame(host, retain: false).AsSpan().SequenceEqual(kept));
        }
    }
}
