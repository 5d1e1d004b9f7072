using System.Numerics;
using Kestrune.Engine.Hosting;
using SkiaSharp;

namespace Kestrune.Engine.Tests;

/// <summary>The window draws only what changed: nothing for a still screen, the changed area when something
/// moves, and the result must match a frame drawn whole.</summary>
public sealed class ChangedFrameTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Image _mover;
    private readonly Text _label;

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts from this scene. The
    /// order of creation matters: the background is child 0 of the canvas and the panel child 1,
    /// and a later test fetches the panel by that index.
    /// </summary>
    public ChangedFrameTests()
    {
        var canvas = Ui.Canvas();
        Ui.Box("Background", canvas.Transform, new Vector2(540, 960), new Vector2(1080, 1920), new Color(0.95f, 0.9f, 0.8f));
        Ui.Box("Panel", canvas.Transform, new Vector2(540, 700), new Vector2(900, 600), new Color(0.2f, 0.5f, 0.8f, 0.6f));
        _mover = Ui.Box("Mover", canvas.Transform, new Vector2(300, 1400), new Vector2(160, 160), new Color(0.9f, 0.2f, 0.2f, 0.8f));
        _label = new GameObject("Label", canvas.Transform).AddComponent<Text>();
        var rt = _label.RectTransform;
        // With both anchors on one point, SizeDelta is the size itself and not an addition to the
        // parent's.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(800, 120);
        rt.Position = new Vector3(540, 300, 0);
        _label.FontSize = 60;
        _label.Value = "Settings";
        _host.StepFrames(1);
        // Texts and images are drawn from copies once their look held for a frame: settle that first.
        _host.RenderChanges();
        _host.StepFrames(1);
        // Invalidating makes this last draw cover the whole frame, so the tests start from a
        // complete picture with no change pending.
        _host.InvalidateFrame();
        _host.RenderChanges();
    }

    public void Dispose() => _host.Dispose();

    private Kestrune.Engine.Skeletal.SkeletonGraphic AddWalkingCharacter()
    {
        // The label's parent is the canvas, which the constructor does not keep in a field.
        var chara = new GameObject("Chara", _label.RectTransform.Parent!).AddComponent<Kestrune.Engine.Skeletal.SkeletonGraphic>();
        var rt = chara.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(300, 500);
        rt.Position = new Vector3(700, 1500, 0);
        chara.SkeletonData = Kestrune.Engine.Skeletal.CharacterRig.CreateCharacter();
        chara.AnimationState!.SetAnimation(0, "walk", true);
        // The character's own arrival is drawn here, so that the damage a test measures later
        // comes from its animation or from the test's change.
        _host.StepFrames(2);
        _host.RenderChanges();
        return chara;
    }

    [Theory]
    [InlineData("window")]
    [InlineData("whole over the last")]
    public void Apart_changes_drawn_in_part_walk_their_region_without_garbage(string frames)
    {
        // Two boxes far apart move every frame: the background meets both areas, so its draw is clipped to the
        // rectangles of their union, which the host reads once a frame (the window puts the same rectangles).
        var other = Ui.Box("Other", _label.RectTransform.Parent!, new Vector2(800, 400), new Vector2(120, 120), new Color(0.1f, 0.6f, 0.3f, 0.9f));
        var step = 0;
        void Frame()
        {
            // The step alternates between 20 and -20, so after two frames both boxes are back
            // where they were and never wander off or meet, however many frames run.
            var dx = step++ % 2 == 0 ? 20 : -20;
            _mover.RectTransform.Position += new Vector3(dx, 0, 0);
            other.RectTransform.Position -= new Vector3(dx, 0, 0);
            _host.StepFrames(1);
            if (frames == "window")
                Assert.False(_host.RenderChanges().IsEmpty);
            else
                _host.Render();
        }
        // These frames warm up: code compiled on first use and buffers growing to their size
        // should not count in the measurement.
        for (var i = 0; i < 60; i++)
            Frame();
        // Only the window case draws through RenderChanges, so only there must the areas be
        // filled.
        Assert.True(_host.LastAreas.Count > 0 || frames != "window");
        const int measured = 300;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < measured; i++)
            Frame();
        // The integer division averages over 300 frames, so the limit of 24 allows fewer than
        // 7,200 bytes in total: a rare single allocation passes, one object in every frame does
        // not.
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / measured;
        // The library's region iterator was 88 B a frame (and one more a frame for the window's puts).
        Assert.True(perFrame < 24, $"{perFrame} B a frame");
        AssertSameAsWholeFrame();
    }

    [Theory]
    [InlineData("window")]
    [InlineData("whole over the last")]
    public void Many_apart_changes_drawn_in_part_are_the_frame_drawn_whole(string frames)
    {
        // Twelve boxes moving over the background, the panel and three strips that each reach over several of them:
        // with this many areas each graphic is tested only against the areas near it, and must find every one it meets.
        // A fourth strip is a picture with soft edges, put into the pixels from its copy through the areas it meets.
        var canvas = _label.RectTransform.Parent!;
        for (var k = 0; k < 3; k++)
            Ui.Box("Strip", canvas, new Vector2(540, 500 + 450 * k), new Vector2(1000, 90 + 40 * k), new Color(0.3f, 0.7f, 0.5f, 0.7f));
        Ui.Box("Picture", canvas, new Vector2(560, 1420), new Vector2(980, 160)).Sprite = Framed(96, 40);
        var boxes = new List<Image>();
        for (var k = 0; k < 12; k++)
            boxes.Add(Ui.Box("Box", canvas, new Vector2(90 + 300 * (k % 4), 300 + 560 * (k / 4)), new Vector2(50 + 7 * k, 70), new Color(0.9f, 0.3f, 0.1f * k, 0.8f)));
        for (var i = 0; i < 40; i++)
        {
            for (var k = 0; k < boxes.Count; k++)
                boxes[k].RectTransform.Position += new Vector3((k % 3 - 1) * 13 + 3, (k % 2 == 0 ? 1 : -1) * 9 * (i % 5 - 2), 0);
            _host.StepFrames(1);
            if (frames == "window")
            {
                _host.RenderChanges();
                Assert.True(_host.LastAreas.Count >= 8, $"{_host.LastAreas.Count} areas");
                using var part = _host.CopyFrame();
                using var whole = WholeWithoutGrid();
                Assert.True(part.Bytes.AsSpan().SequenceEqual(whole.Bytes), $"frame {i} drawn in part differs from the one drawn whole");
                continue;
            }
            _host.Render();
            if (i % 4 != 3)
                continue;
            using var over = _host.CopyFrame();
            using var fresh = WholeWithoutGrid();
            Assert.True(over.Bytes.AsSpan().SequenceEqual(fresh.Bytes), $"frame {i} drawn over the last one differs from the one drawn whole");
        }
    }

    [Theory]
    [InlineData("window")]
    [InlineData("whole over the last")]
    public void A_clear_image_makes_no_area_and_shows_and_goes_as_the_frame_drawn_whole(string frames)
    {
        // A clear image (a tap area) with a box moving over it: while clear it is no area's graphic and moving it draws
        // nothing; turned visible it is drawn where it is, turned clear again its pixels go.
        var canvas = _label.RectTransform.Parent!;
        var tap = Ui.Box("Tap", canvas, new Vector2(400, 1000), new Vector2(300, 260), new Color(0.2f, 0.3f, 0.9f, 0f));
        _host.StepFrames(1);
        _host.InvalidateFrame();
        _host.RenderChanges();
        tap.RectTransform.Position += new Vector3(40, 30, 0);
        _host.StepFrames(1);
        Assert.True(_host.RenderChanges().IsEmpty, "a clear image moving drew pixels");
        for (var i = 0; i < 24; i++)
        {
            _mover.RectTransform.Position = new Vector3(250 + 20 * i, 1050 - 10 * i, 0);
            tap.RectTransform.Position += new Vector3(i % 2 == 0 ? 15 : -5, 0, 0);
            // Clear, then shown for a few frames (held, so drawn from its copy), then clear again.
            tap.Color = new Color(0.2f, 0.3f, 0.9f, i % 8 is >= 3 and < 6 ? 0.7f : 0f);
            _host.StepFrames(1);
            if (frames == "window")
                _host.RenderChanges();
            else
                _host.Render();
            using var part = _host.CopyFrame();
            using var whole = WholeWithoutGrid();
            Assert.True(part.Bytes.AsSpan().SequenceEqual(whole.Bytes), $"frame {i} drawn in part differs from the one drawn whole");
            if (frames == "window")
            {
                // The frame drawn whole above: the window's next frame draws over it again.
                _host.StepFrames(1);
                _host.RenderChanges();
            }
        }
    }

    // A picture of an opaque block inside a see-through frame (a table's copy: its ink, its opaque block, the bands).
    private static Sprite Framed(int width, int height)
    {
        using var bitmap = new SKBitmap(NativePixels.Info(width, height));
        bitmap.Erase(new SKColor(40, 20, 90, 120));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = new SKColor(200, 120, 40) })
            canvas.DrawRect(6, 6, width - 12, height - 12, paint);
        return Sprite.Create(bitmap.Copy());
    }

    /// <summary>The frame drawn whole, every graphic tested against every area.</summary>
    private SKBitmap WholeWithoutGrid()
    {
        UiTree.PieceGrid = false;
        try
        {
            // Without this the host could keep parts of the last frame, and the picture to compare
            // with would not be a fresh one.
            _host.InvalidateFrame();
            _host.Render();
            return _host.CopyFrame();
        }
        finally
        {
            // The switch is static, so leaving it off after a failure would change how other tests
            // draw.
            UiTree.PieceGrid = true;
        }
    }

    /// <summary>
    /// The frame drawn in part matches the frame drawn whole. A changed image or text is drawn directly on its first
    /// frame and from its copy on the next, which may round one level apart: that much is allowed, nothing more.
    /// </summary>
    private void AssertSameAsWholeFrame()
    {
        // This copy has to come before Render, which replaces the frame that was drawn in part.
        using var partial = _host.CopyFrame();
        _host.Render();
        using var whole = _host.CopyFrame();
        var (a, b) = (whole.Bytes, partial.Bytes);
        Assert.Equal(a.Length, b.Length);
        for (var i = 0; i < a.Length; i++)
        {
            // A pixel has four bytes, so at a width of 540 byte 2168 belongs to pixel 542,
            // reported as (2, 1).
            if (Math.Abs(a[i] - b[i]) > 1)
                Assert.Fail($"Byte {i} (pixel {i / 4 % whole.Width}, {i / 4 / whole.Width}) is {b[i]} drawn in part, {a[i]} drawn whole.");
        }
    }

    [Fact]
    public void A_frame_where_nothing_changed_draws_nothing()
    {
        _host.StepFrames(3);
        Assert.True(_host.RenderChanges().IsEmpty);
    }

    [Fact]
    public void A_moving_graphic_draws_again_only_where_it_was_and_is()
    {
        _mover.RectTransform.Position = new Vector3(340, 1420, 0);
        _host.StepFrames(1);
        var damage = _host.RenderChanges();
        // At 540 x 960 the box moved from (110..190, 660..740) to (130..210, 670..750) output pixels.
        Assert.False(damage.IsEmpty);
        // The expected rectangle is the union of the old and the new place. It is 100 x 90, or
        // 9,000 pixels, well under the limit of 25,920 below, which a redraw of the whole 518,400
        // would break.
        Assert.True(damage.Contains(new SKRectI(110, 660, 210, 750)), damage.ToString());
        Assert.True(damage.Width * damage.Height < 540 * 960 / 20, damage.ToString());
        AssertSameAsWholeFrame();
    }

    [Fact]
    public void Changes_far_apart_draw_again_as_separate_areas()
    {
        _mover.RectTransform.Position = new Vector3(340, 1420, 0);
        _label.Value = "Sound";
        _host.StepFrames(1);
        var damage = _host.RenderChanges();
        // The box low on the screen and the label high up: two areas, not the box around both.
        Assert.Equal(2, _host.LastAreas.Count);
        Assert.True(damage.Contains(new SKRectI(110, 660, 210, 750)), damage.ToString());
        // The point is the middle of the screen. The label lies at about 120 to 180 output pixels
        // in height and the box starts at 660, so an area holding this point would mean the two
        // were joined.
        Assert.DoesNotContain(_host.LastAreas, a => a.Contains(270, 480));
        AssertSameAsWholeFrame();
    }

    [Fact]
    public void A_graphic_that_comes_or_goes_draws_again_only_where_it_is_or_was()
    {
        var canvas = _label.RectTransform.Parent!;
        var extra = Ui.Box("Extra", canvas, new Vector2(800, 1500), new Vector2(120, 120), new Color(0.1f, 0.6f, 0.3f, 0.9f));
        _host.StepFrames(1);
        var damage = _host.RenderChanges();
        // At 540 x 960 the box lies at (370..430, 720..780) output pixels.
        Assert.True(damage.Contains(new SKRectI(370, 720, 430, 780)), damage.ToString());
        Assert.True(damage.Width * damage.Height < 540 * 960 / 20, damage.ToString());
        AssertSameAsWholeFrame();

        EngineObject.Destroy(extra.GameObject);
        // The box moves in the same frame as the other one goes, so the damage must cover a
        // graphic that no longer exists together with one that does.
        _mover.RectTransform.Position = new Vector3(320, 1400, 0);
        _host.StepFrames(1);
        damage = _host.RenderChanges();
        Assert.True(damage.Contains(new SKRectI(370, 720, 430, 780)), damage.ToString());
        // The limit is wider than above because the rectangle encloses both places: about 110 to
        // 430 by 660 to 780, or 38,400 pixels, which is over a twentieth of the screen but far
        // below a quarter.
        Assert.True(damage.Width * damage.Height < 540 * 960 / 4, damage.ToString());
        AssertSameAsWholeFrame();

        // Drawn in another order (a graphic moved before another): the whole frame.
        _mover.RectTransform.SetAsFirstSibling();
        _host.StepFrames(1);
        Assert.Equal(new SKRectI(0, 0, 540, 960), _host.RenderChanges());
        AssertSameAsWholeFrame();
    }

    [Fact]
    public void An_animated_character_draws_again_only_around_itself()
    {
        var chara = AddWalkingCharacter();
        _host.StepFrames(1);
        var damage = _host.RenderChanges();
        Assert.False(damage.IsEmpty);
        // The character's box is 150 x 250 output pixels, or 37,500; a quarter of the screen is
        // 129,600, which leaves room for limbs that reach outside the box.
        Assert.True(damage.Width * damage.Height < 540 * 960 / 4, damage.ToString());
        AssertSameAsWholeFrame();
    }

    [Fact]
    public void A_character_whose_pose_held_draws_nothing_again_and_one_that_moves_or_changes_draws()
    {
        var chara = AddWalkingCharacter();
        chara.Freeze = true;
        // The parts' copies settle over a few frames; then a held pose draws nothing.
        for (var i = 0; i < 4; i++)
        {
            _host.StepFrames(1);
            _host.RenderChanges();
        }
        _host.StepFrames(1);
        Assert.True(_host.RenderChanges().IsEmpty);
        AssertSameAsWholeFrame();

        // The first change lets the walk go on; the other four alter the look while the pose stays
        // frozen, so each must be noticed without any movement.
        foreach (var change in new Action[]
        {
            () => chara.Freeze = false,
            () => chara.Skeleton!.Slots[3].Color = new Color(1f, 0.5f, 0.5f),
            () => chara.Skeleton!.SetAttachment(Kestrune.Engine.Skeletal.CharacterRig.FaceSlot, "face_2"),
            () => chara.FlipX = true,
            () => chara.FillColor = new Color(1f, 1f, 1f, 0.5f),
        })
        {
            change();
            _host.StepFrames(1);
            Assert.False(_host.RenderChanges().IsEmpty);
            AssertSameAsWholeFrame();
            // Freezing again stops the walk the first change set going; otherwise its movement
            // would count as damage for the changes after it.
            chara.Freeze = true;
            _host.StepFrames(1);
            _host.RenderChanges();
        }
    }

    /// <summary>A graphic of a game's own, drawing from a field the engine cannot see.</summary>
    private sealed class Gauge : Image
    {
        public float Level { get; set; }

        public override void Draw(SkiaSharp.SKCanvas canvas, float alpha)
        {
            var r = RectTransform.Rect;
            using var paint = new SkiaSharp.SKPaint { Color = SkiaSharp.SKColors.DarkGreen };
            // The level scales the width, so nothing shows at the initial 0, and 0.7 fills 420 of
            // the 600 units.
            canvas.DrawRect(r.XMin, r.YMin, r.Width * Level, r.Height, paint);
        }
    }

    [Fact]
    public void A_graphic_that_cannot_tell_its_look_is_drawn_again_every_frame()
    {
        var gauge = new GameObject("Gauge", _label.RectTransform.Parent!).AddComponent<Gauge>();
        var rt = gauge.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(600, 80);
        rt.Position = new Vector3(540, 1700, 0);
        _host.StepFrames(1);
        _host.RenderChanges();
        // A plain property reports nothing to the engine, so the damage expected below can only
        // come from redrawing the gauge without being told.
        gauge.Level = 0.7f;
        _host.StepFrames(1);
        Assert.False(_host.RenderChanges().IsEmpty);
        AssertSameAsWholeFrame();
    }

    [Theory]
    [InlineData("colour")]
    [InlineData("text")]
    [InlineData("sprite")]
    [InlineData("disabled")]
    [InlineData("added")]
    public void Every_kind_of_change_is_drawn(string change)
    {
        // A name without a case here would change nothing and fail the check for damage below, so
        // a new InlineData needs its case.
        switch (change)
        {
            case "colour": _mover.Color = new Color(0.1f, 0.8f, 0.1f); break;
            case "text": _label.Value = "Sound"; break;
            case "sprite": _mover.Sprite = Sprite.White; break;
            case "disabled": _mover.Enabled = false; break;
            case "added": Ui.Box("New", _label.RectTransform.Parent!, new Vector2(800, 1600), new Vector2(100, 100)); break;
        }
        _host.StepFrames(1);
        Assert.False(_host.RenderChanges().IsEmpty);
        AssertSameAsWholeFrame();
    }

    /// <summary>
    /// The collection kept from the last frame (nothing it depends on changed) gives the frame and the taps a fresh
    /// walk of the scenes gives, after each kind of change that decides what is drawn, where and how.
    /// </summary>
    [Theory]
    [InlineData("hidden")]
    [InlineData("shown again")]
    [InlineData("reparented")]
    [InlineData("order")]
    [InlineData("canvas order")]
    [InlineData("canvas resting")]
    [InlineData("new canvas")]
    [InlineData("group alpha")]
    [InlineData("outer group fades")]
    [InlineData("group raycasts")]
    [InlineData("group ignores parents")]
    [InlineData("mask added")]
    [InlineData("mask padding")]
    [InlineData("mask softness")]
    [InlineData("mask moved")]
    [InlineData("component removed")]
    [InlineData("destroyed")]
    [InlineData("nested canvas overrides")]
    [InlineData("scene loaded")]
    public void A_kept_collection_draws_and_takes_taps_as_a_fresh_one_after_each_change(string change)
    {
        var canvas = _label.RectTransform.Parent!;
        // Child 1 is the panel, the second box the constructor made.
        var panel = canvas.GetChild(1);
        var inPanel = Ui.Box("InPanel", panel, new Vector2(540, 700), new Vector2(300, 300), new Color(0.1f, 0.7f, 0.2f));
        var over = Ui.Canvas("Over", 5);
        // This box overlaps InPanel, so a wrong order between the two canvases shows in the pixels
        // and in the taps.
        var overBox = Ui.Box("OverBox", over.Transform, new Vector2(560, 720), new Vector2(200, 200), new Color(0.8f, 0.8f, 0.1f));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var mask = panel.GameObject.AddComponent<RectMask>();
        // The mask exists from the start but is off, so that the mask cases change a property of a
        // known component instead of adding one.
        mask.Enabled = false;
        // Two drawn frames give the tree a collection to keep; without them the change would meet
        // a first walk and prove nothing.
        _host.StepFrames(1);
        _host.RenderChanges();
        _host.StepFrames(1);
        _host.RenderChanges();
        switch (change)
        {
            case "hidden": _mover.GameObject.SetActive(false); break;
            case "shown again":
                // The hidden state has to be drawn first, or hiding and showing would cancel out
                // within one frame.
                _mover.GameObject.SetActive(false);
                _host.StepFrames(1);
                _host.RenderChanges();
                _mover.GameObject.SetActive(true);
                break;
            case "reparented": _mover.RectTransform.SetParent(over.Transform); break;
            case "order": inPanel.RectTransform.SetParent(canvas); inPanel.RectTransform.SetAsFirstSibling(); break;
            case "canvas order": over.GetComponent<Canvas>()!.SortingOrder = -1; break;
            case "canvas resting": over.GetComponent<Canvas>()!.Resting = true; break;
            case "new canvas": Ui.Box("NewBox", Ui.Canvas("New", 9).Transform, new Vector2(540, 720), new Vector2(90, 90)); break;
            case "group alpha": group.Alpha = 0.3f; break;
            case "outer group fades":
                var fading = canvas.GameObject.AddComponent<CanvasGroup>();
                // The inner group's alpha is drawn before the outer one changes, so the fade has
                // to reach the panel through a group that itself stays the same.
                group.Alpha = 0.8f;
                _host.StepFrames(1);
                _host.RenderChanges();
                fading.Alpha = 0.4f;
                break;
            // This changes no pixel, only the taps, so the comparison of hits is what would catch
            // a stale collection.
            case "group raycasts": group.BlocksRaycasts = false; break;
            case "group ignores parents":
                var outer = canvas.GameObject.AddComponent<CanvasGroup>();
                outer.Alpha = 0.5f;
                _host.StepFrames(1);
                _host.RenderChanges();
                group.IgnoreParentGroups = true;
                break;
            case "mask added": mask.Enabled = true; break;
            case "mask padding":
                mask.Enabled = true;
                _host.StepFrames(1);
                _host.RenderChanges();
                mask.Padding = new Vector4(400, 100, 400, 100);
                break;
            case "mask softness":
                mask.Enabled = true;
                _host.StepFrames(1);
                _host.RenderChanges();
                mask.Softness = new Vector2(400, 300);
                break;
            case "mask moved":
                mask.Enabled = true;
                _host.StepFrames(1);
                _host.RenderChanges();
                // The panel now spans 800 to 1400 in height while InPanel is put back to 550 to
                // 850, so only its lowest 50 units remain inside the mask.
                panel.Position = new Vector3(540, 1100, 0);
                inPanel.RectTransform.Position = new Vector3(540, 700, 0);
                break;
            // Only the image is destroyed; its object stays in the tree with nothing left to draw.
            case "component removed": EngineObject.Destroy(inPanel); break;
            case "destroyed": EngineObject.Destroy(over); break;
            case "nested canvas overrides":
                // The nested canvas is drawn once before the override is set, so the flag alone is
                // the change under test.
                var nested = new GameObject("Nested", panel).AddComponent<Canvas>();
                nested.SortingOrder = 20;
                inPanel.RectTransform.SetParent(nested.RectTransform);
                _host.StepFrames(1);
                _host.RenderChanges();
                nested.OverrideSorting = true;
                break;
            case "scene loaded":
                SceneManager.RegisterScene("Extra", _ => Ui.Box("SceneBox", Ui.Canvas("SceneCanvas", 7).Transform, new Vector2(540, 700), new Vector2(120, 120)));
                SceneManager.LoadSceneAsync("Extra", LoadSceneMode.Additive);
                break;
        }
        _host.StepFrames(2);
        _host.RenderChanges();
        // The frame and the hits are both taken while the collection is still kept; once the
        // switch is off they would come from a fresh walk and agree with themselves.
        using var kept = _host.CopyFrame();
        var keptHits = Hits();
        UiTree.KeepCollection = false;
        try
        {
            _host.Render();
            using var fresh = _host.CopyFrame();
            Assert.Equal(Hits(), keptHits);
            var (a, b) = (fresh.Bytes, kept.Bytes);
            for (var i = 0; i < a.Length; i++)
            {
                if (Math.Abs(a[i] - b[i]) > 1)
                    Assert.Fail($"Byte {i} (pixel {i / 4 % fresh.Width}, {i / 4 / fresh.Width}) is {b[i]} from the kept collection, {a[i]} from a fresh one.");
            }
        }
        finally
        {
            UiTree.KeepCollection = true;
        }

        List<string> Hits()
        {
            var results = new List<EventSystems.RaycastResult>();
            var names = new List<string>();
            // The first two points lie where the panel, InPanel and OverBox overlap, the third is
            // the middle of the mover, and the last is on the panel but outside both smaller
            // boxes.
            foreach (var point in new[] { new Vector2(540, 700), new Vector2(560, 720), new Vector2(300, 1400), new Vector2(140, 520) })
            {
                _host.Loop.EventSystem.RaycastAll(point, results);
                // Joining the names in the order of the results makes a changed order fail as well
                // as a missing hit.
                names.Add(string.Join(",", results.Select(r => r.GameObject!.Name)));
            }
            return names;
        }
    }
}
