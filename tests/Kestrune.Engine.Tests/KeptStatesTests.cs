using System.Numerics;
using Kestrune.Engine.Drawing;
using Kestrune.Engine.Hosting;
using SkiaSharp;

namespace Kestrune.Engine.Tests;

/// <summary>
/// The frame's snapshot keeps what it read of an image or a text (its look, bounds and opaque part) while the graphic's
/// stamp, its place, its canvas's order, its alpha and its clip hold: after each kind of change it must read what a
/// fresh reading of every graphic reads.
/// </summary>
public sealed class KeptStatesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Carries a mask and a group that also act on its children, so moving it or changing its
    /// group's alpha has to show in states kept for other graphics.
    /// </summary>
    private readonly RectTransform _panel;
    private readonly CanvasGroup _group;
    private readonly Image _rimmed;
    private readonly FillColorImage _flash;
    private readonly Text _label;

    /// <summary>
    /// Runs again for each theory case, so every change starts from the same untouched scene.
    /// </summary>
    public KeptStatesTests()
    {
        var canvas = Ui.Canvas();
        Ui.Box("Background", canvas.Transform, new Vector2(540, 960), new Vector2(1080, 1920), new Color(0.95f, 0.9f, 0.8f));
        _panel = Ui.Box("Panel", canvas.Transform, new Vector2(540, 800), new Vector2(900, 900), new Color(0.2f, 0.5f, 0.8f, 0.6f)).RectTransform;
        _panel.GameObject.AddComponent<RectMask>();
        _group = _panel.GameObject.AddComponent<CanvasGroup>();
        // A picture with a clear rim: its opaque part is the opaque block of its device copy, once that is made.
        _rimmed = Ui.Box("Rimmed", _panel, new Vector2(400, 700), new Vector2(300, 300));
        _rimmed.Sprite = Rimmed(64, 4);
        // Built by hand and laid out with Place because Ui.Box makes a plain Image, while the fill
        // colour case needs this type.
        _flash = new GameObject("Flash", _panel).AddComponent<FillColorImage>();
        Place(_flash.RectTransform, new Vector2(700, 700), new Vector2(200, 200));
        _flash.Sprite = Rimmed(32, 0);
        _label = new GameObject("Label", _panel).AddComponent<Text>();
        Place(_label.RectTransform, new Vector2(540, 1000), new Vector2(600, 120));
        _label.FontSize = 60;
        _label.Value = "Shelves";
        // Several drawn frames let the looks settle before the baseline is read.
        Frames(3);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both anchors share one point, so SizeDelta is the size itself and does not stretch with the
    /// parent. Position is set last, once anchors and size are in place.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 center, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.Position = new Vector3(center, 0);
    }

    /// <summary>
    /// Makes a square picture with a transparent border of the given width. Side 64 with rim 4
    /// fills a 56 by 56 block starting at (4, 4); rim 0 fills the whole square.
    /// </summary>
    private static Sprite Rimmed(int side, int rim)
    {
        using var bitmap = new SKBitmap(NativePixels.Info(side, side));
        bitmap.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = new SKColor(120, 60, 30) })
            canvas.DrawRect(rim, rim, side - 2 * rim, side - 2 * rim, paint);
        // The sprite gets its own copy because the local bitmap is disposed when the method
        // returns.
        return Sprite.Create(bitmap.Copy());
    }

    /// <summary>
    /// Renders after every step, because stepping alone draws nothing and device copies depend on
    /// frames being drawn.
    /// </summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _host.StepFrames(1);
            _host.Render();
        }
    }

    /// <summary>
    /// Takes a snapshot over the whole output, one line per graphic, so a failed comparison names
    /// the graphic and the part that differs. Width, height and letterbox are read on each call,
    /// which the output size case relies on.
    /// </summary>
    private List<string> States(bool keep)
    {
        Graphic.KeepStates = keep;
        try
        {
            var ui = _host.Loop.Ui;
            ui.Collect(_host.Loop.Scenes);
            var states = new List<UiTree.DrawState>();
            ui.Snapshot(states, _host.Letterbox, new SKRectI(0, 0, _host.Width, _host.Height));
            return states.Select(s => $"{s.Graphic.GameObject.Name}: look {s.Look} bounds {s.Bounds} opaque {s.Opaque} inside {s.InsideClip} changing {s.Changing}").ToList();
        }
        finally
        {
            // The switch is static, so it must go back even when a reading throws, or later tests
            // would run without kept states.
            Graphic.KeepStates = true;
        }
    }

    [Theory]
    [InlineData("colour")]
    [InlineData("tint")]
    [InlineData("sprite")]
    [InlineData("image type")]
    [InlineData("fill amount")]
    [InlineData("fill method")]
    [InlineData("fill origin")]
    [InlineData("fill clockwise")]
    [InlineData("preserve aspect")]
    [InlineData("fill centre")]
    [InlineData("fill colour")]
    [InlineData("text")]
    [InlineData("font size")]
    [InlineData("bold")]
    [InlineData("alignment")]
    [InlineData("wrap")]
    [InlineData("overflow")]
    [InlineData("line spacing")]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("resized")]
    [InlineData("group alpha")]
    [InlineData("canvas order")]
    [InlineData("output size")]
    [InlineData("copy made")]
    public void Kept_states_are_the_ones_read_afresh_after_each_change(string change)
    {
        var before = States(keep: true);
        Assert.Equal(before, States(keep: false));
        Frames(2);
        Change(change);
        // The frame after the change, and the next (a device copy is made for a look that held a frame).
        Frames(1);
        var first = States(keep: true);
        Assert.Equal(first, States(keep: false));
        Frames(1);
        var kept = States(keep: true);
        Assert.NotEqual(before, kept);
        Assert.Equal(kept, States(keep: false));
    }

    private void Change(string change)
    {
        switch (change)
        {
            case "colour": _rimmed.Color = new Color(0.5f, 0.9f, 0.5f, 0.7f); break;
            case "tint": _rimmed.TintColor = new Color(1f, 1f, 1f, 0.5f); break;
            case "sprite": _rimmed.Sprite = Sprite.White; break;
            case "image type": _rimmed.Type = ImageType.Filled; break;
            case "fill amount": _rimmed.FillAmount = 0.5f; break;
            case "fill method": _rimmed.FillMethod = FillMethod.Horizontal; break;
            case "fill origin": _rimmed.FillOrigin = 2; break;
            case "fill clockwise": _rimmed.FillClockwise = false; break;
            case "preserve aspect": _rimmed.PreserveAspect = true; break;
            case "fill centre": _rimmed.FillCenter = false; break;
            case "fill colour": _flash.FillColor = new Color(1f, 1f, 1f, 0.6f); break;
            case "text": _label.Value = "Shelves and more shelves than fit"; break;
            case "font size": _label.FontSize = 90; break;
            case "bold": _label.Bold = true; break;
            case "alignment": _label.Alignment = TextAnchor.MiddleCenter; break;
            case "wrap": _label.Wrap = false; break;
            case "overflow": _label.Overflow = TextOverflow.Ellipsis; break;
            case "line spacing": _label.LineSpacing = 1.5f; break;
            case "label colour": _label.Color = new Color(0.8f, 0.2f, 0.1f); break;
            case "label alpha": _label.Color = new Color(0.196f, 0.196f, 0.196f, 0.6f); break;
            case "label tint": _label.TintColor = new Color(0.5f, 1f, 1f, 0.8f); break;
            case "label moved": _label.RectTransform.Position = new Vector3(560.4f, 1010.7f, 0); break;
            case "label resized": _label.RectTransform.SizeDelta = new Vector2(420, 160); break;
            case "moved": _rimmed.RectTransform.Position = new Vector3(420, 720, 0); break;
            case "parent moved": _panel.Position = new Vector3(560, 820, 0); break;
            case "resized": _rimmed.RectTransform.SizeDelta = new Vector2(320, 280); break;
            case "group alpha": _group.Alpha = 0.5f; break;
            case "canvas order": _panel.Root.GameObject.GetComponent<Canvas>()!.SortingOrder = 3; break;
            case "output size": _host.ResizeOutput(720, 1280); break;
            case "copy made":
                // A new size: drawn directly on its first frame, then from a new copy, whose opaque block covers.
                _rimmed.RectTransform.SizeDelta = new Vector2(360, 360);
                break;
        }
    }

    [Theory]
    [InlineData("colour")]
    [InlineData("tint")]
    [InlineData("sprite")]
    [InlineData("image type")]
    [InlineData("fill amount")]
    [InlineData("preserve aspect")]
    [InlineData("fill centre")]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("resized")]
    [InlineData("group alpha")]
    [InlineData("output size")]
    [InlineData("copy made")]
    public void An_image_drawn_as_its_last_draw_is_the_draw_worked_out_afresh_after_each_change(string change)
    {
        // Drawn from its copy for a few frames, so that its draws repeat; then each kind of change, and the frames after
        // it drawn over the last one against the same frames with every draw worked out afresh.
        Frames(3);
        Change(change);
        // The first frame after a change draws a changed look directly (a frame drawn whole just after would draw it
        // from its new copy, a rounding apart): the frames after it are compared.
        Frames(1);
        for (var i = 1; i < 4; i++)
        {
            _host.StepFrames(1);
            _host.Render();
            AssertSameAsDrawnAfresh(i);
        }
    }

    [Theory]
    [InlineData("text")]
    [InlineData("font size")]
    [InlineData("bold")]
    [InlineData("alignment")]
    [InlineData("wrap")]
    [InlineData("overflow")]
    [InlineData("line spacing")]
    [InlineData("label colour")]
    [InlineData("label alpha")]
    [InlineData("label tint")]
    [InlineData("label moved")]
    [InlineData("label resized")]
    [InlineData("parent moved")]
    [InlineData("group alpha")]
    [InlineData("output size")]
    public void A_text_drawn_as_its_last_draw_is_the_draw_worked_out_afresh_after_each_change(string change)
    {
        // A box crossing the label every frame, as a customer walks over a table's count: the label is drawn again in
        // each frame's area, from its copy once its look held a frame.
        var mover = Ui.Box("Mover", _panel, new Vector2(300, 1000), new Vector2(90, 90), new Color(0.9f, 0.8f, 0.3f, 0.8f)).RectTransform;
        var x = 300f;
        void Step()
        {
            x += 13.3f;
            mover.Position = new Vector3(x, 1000, 0);
            _host.StepFrames(1);
            _host.Render();
        }
        for (var i = 0; i < 3; i++)
            Step();
        Change(change);
        Step();
        for (var i = 1; i < 4; i++)
        {
            Step();
            AssertSameAsDrawnAfresh(i);
        }
    }

    /// <summary>The frame just drawn, repeating last draws where they held, is byte for byte the frame drawn whole
    /// again with every draw worked out afresh.</summary>
    private void AssertSameAsDrawnAfresh(int frame)
    {
        using var repeated = _host.CopyFrame();
        Graphic.RepeatDraws = false;
        try
        {
            _host.InvalidateFrame();
            _host.Render();
        }
        finally
        {
            Graphic.RepeatDraws = true;
        }
        using var afresh = _host.CopyFrame();
        Assert.True(repeated.Bytes.AsSpan().SequenceEqual(afresh.Bytes), $"frame {frame} after the change differs from the one worked out afresh");
    }
}
