/*
 * Drives a scrolling list through simulated taps, drags, wheel notches and scrollbar moves, and
 * checks the content position, the clicks and the pixels. Fixture builds the scene: a masked
 * viewport with a ScrollRect, and a taller content of coloured rows that count their clicks. Input
 * goes through the fixture's host, and ContentY shows the result: 0 is the top of the list and
 * -1400 its end. Motion after a release needs further frames to be stepped. A test makes and
 * disposes its own fixture, so clicks and positions start afresh.
 */
using System.Numerics;
using Kestrune.Engine.Hosting;
using static Kestrune.Engine.Tests.Widgets.UiKit;

namespace Kestrune.Engine.Tests.Widgets;

public class ScrollRectTests
{
    private static readonly Color Background = Color.FromHex("#204060");
    private static readonly Color Viewport = Color.FromHex("#F0F0F0");

    /// <summary>
    /// The 20 rows make 2000 units of content in a 600 high view, which leaves 1400 to scroll.
    /// Expected positions are derived from these values.
    /// </summary>
    private const float ViewX = 140, ViewY = 400, ViewW = 800, ViewH = 600, RowH = 100;
    private const int Rows = 20;

    /// <summary>
    /// The host is made by its field initialiser, so it exists before the constructor body creates
    /// the canvas. The constructor steps one frame, so tests receive a scene that has already been
    /// through it.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly int[] Clicks = new int[Rows];
        public readonly Color[] RowColors = new Color[Rows];
        public readonly RectMask Mask;

        public Fixture()
        {
            var canvas = Canvas(Background);
            var view = Box("ScrollView", canvas, ViewX, ViewY, ViewW, ViewH, Viewport);
            Mask = view.GameObject.AddComponent<RectMask>();
            Scroll = view.GameObject.AddComponent<ScrollRect>();
            Content = Rect("Content", view.RectTransform, 0, 0, ViewW, RowH * Rows);
            Scroll.Content = Content;
            for (int i = 0; i < Rows; i++)
            {
                // A for loop has one variable shared by all its lambdas. Without this copy the
                // listeners would use the final value, 20, which is outside Clicks.
                int index = i;
                RowColors[i] = i % 2 == 0 ? Color.FromHex("#C03030") : Color.FromHex("#30A040");
                // Rows are 96 high at steps of 100, so a 4 unit strip of the viewport colour
                // separates them. Colours alternate, which lets a pixel tell neighbouring rows
                // apart.
                var row = Box($"Row{i}", Content, 0, i * RowH, ViewW, RowH - 4, RowColors[i]);
                row.GameObject.AddComponent<Button>().OnClick.AddListener(() => Clicks[index]++);
            }
            Host.StepFrames(1);
        }

        public float ContentY => Content.AnchoredPosition.Y;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The tap lands at y = 650, within row 2, which spans 600 to 696. The sum shows that no other
    /// row was clicked.
    /// </summary>
    [Fact]
    public void A_tap_on_a_row_clicks_it()
    {
        using var f = new Fixture();
        f.Host.Tap(540, ViewY + 2.5f * RowH);
        Assert.Equal(1, f.Clicks[2]);
        Assert.Equal(1, f.Clicks.Sum());
    }

    /// <summary>
    /// The press and release both happen over rows, yet must not count as a click. Moving the
    /// pointer up by 400 should bring the content to about -400, with 20 units allowed either way.
    /// </summary>
    [Fact]
    public void A_drag_scrolls_the_content_and_clicks_nothing()
    {
        using var f = new Fixture();
        int changes = 0;
        f.Scroll.OnValueChanged.AddListener(_ => changes++);
        f.Host.Drag(new Vector2(540, 900), new Vector2(540, 500), steps: 10);
        Assert.Equal(0, f.Clicks.Sum());
        Assert.InRange(f.ContentY, -420f, -380f);
        Assert.True(changes > 0);
        Assert.True(f.Scroll.VerticalNormalizedPosition < 1f);
    }

    /// <summary>
    /// Three steps of 100 units leave the content with speed at release. It must travel over 20
    /// units further in ten frames, then rest exactly, within the range from -1400 to 0.
    /// </summary>
    [Fact]
    public void A_flick_keeps_gliding_after_release_and_slows_to_a_stop()
    {
        using var f = new Fixture();
        f.Host.Drag(new Vector2(540, 900), new Vector2(540, 600), steps: 3);
        float atRelease = f.ContentY;
        f.Host.StepFrames(10);
        Assert.True(f.ContentY < atRelease - 20, $"still at {f.ContentY}, released at {atRelease}");
        f.Host.Step(5f);
        float rest = f.ContentY;
        f.Host.StepFrames(5);
        Assert.Equal(rest, f.ContentY);
        Assert.InRange(rest, -(Rows * RowH - ViewH), 0);
    }

    /// <summary>
    /// The list is already at its top, so pulling down by 300 goes past the end. The content must
    /// follow by less than the pointer while held, and return to 0 within a second of release.
    /// </summary>
    [Fact]
    public void Pulled_past_the_top_it_springs_back()
    {
        using var f = new Fixture();
        f.Host.Press(540, 500);
        for (int i = 1; i <= 10; i++) f.Host.Move(540, 500 + i * 30);
        Assert.True(f.ContentY > 20, "the content follows the pull with resistance");
        Assert.True(f.ContentY < 300, "resistance keeps it below the pointer's travel");
        f.Host.Release(540, 800);
        f.Host.Step(1f);
        Assert.Equal(0f, f.ContentY, 1);
        Assert.Equal(1f, f.Scroll.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// One notch moves the content 60 units, so -3 gives -180. Scrolling up by 2 at the top must
    /// stay at 0 instead of reaching 120.
    /// </summary>
    [Theory]
    [InlineData(-1f, -60f)]
    [InlineData(-3f, -180f)]
    [InlineData(2f, 0f)]
    public void The_mouse_wheel_scrolls_within_the_ends(float notches, float expectedY)
    {
        using var f = new Fixture();
        f.Host.Scroll(540, 700, notches);
        Assert.Equal(expectedY, f.ContentY, 1);
        Assert.Equal(0, f.Clicks.Sum());
    }

    /// <summary>
    /// Both directions are checked: the list moves the bar, then the bar moves the list. Normalised
    /// position 0 is the bottom, -1400, and 1 is the top. The bar's size is the visible share, 600
    /// / 2000 = 0.3.
    /// </summary>
    [Fact]
    public void The_normalised_position_and_scrollbar_follow_the_content()
    {
        using var f = new Fixture();
        var track = Box("Scrollbar", f.Scroll.RectTransform, ViewW - 20, 0, 20, ViewH, Color.Gray);
        var handle = new GameObject("Handle", track.RectTransform).AddComponent<Image>();
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle.RectTransform;
        f.Scroll.VerticalScrollbar = bar;
        f.Scroll.VerticalNormalizedPosition = 0f;
        f.Host.StepFrames(1);
        Assert.Equal(-(Rows * RowH - ViewH), f.ContentY, 1);
        Assert.Equal(0f, bar.Value, 3);
        Assert.Equal(ViewH / (Rows * RowH), bar.Size, 3);
        Assert.Equal(20f, f.Scroll.VerticalScrollbarWidth);
        // The content must follow in the assignment itself, as no frame is stepped before the
        // check.
        bar.Value = 1f;
        Assert.Equal(0f, f.ContentY, 1);
        // The handle sits at the top of the track when the list is at its top.
        f.Host.StepFrames(1);
        Assert.Equal(ViewY, handle.RectTransform.WorldRect.Y, 1);
    }

    [Fact]
    public void Content_outside_the_viewport_is_clipped_by_the_mask()
    {
        using var f = new Fixture();
        f.Host.StepFrames(1);
        // Rows continue below the viewport; the mask keeps them out of the picture.
        var below = f.Host.GetPixelAtReference(540, ViewY + ViewH + 30);
        var inside = f.Host.GetPixelAtReference(540, ViewY + ViewH - 30);
        Assert.True(Near(Background, below), $"below the viewport: {below}");
        Assert.True(Near(f.RowColors[5], inside), $"inside the viewport: {inside}");
        // After scrolling, rows that moved above the viewport are clipped too.
        f.Host.Scroll(540, 700, -5f);
        f.Host.StepFrames(1);
        var above = f.Host.GetPixelAtReference(540, ViewY - 30);
        Assert.True(Near(Background, above), $"above the viewport: {above}");
        // Without the mask the same spot shows a row.
        f.Mask.Enabled = false;
        f.Host.StepFrames(1);
        Assert.False(Near(Background, f.Host.GetPixelAtReference(540, ViewY - 30)));
    }

    /// <summary>
    /// The bar lies over the clickable rows, so the drag must reach the handle and leave the rows
    /// alone.
    /// </summary>
    [Fact]
    public void Dragging_the_scrollbar_handle_scrolls_the_list_and_clicks_nothing()
    {
        using var f = new Fixture();
        var track = Box("Scrollbar", f.Scroll.RectTransform, ViewW - 40, 0, 40, ViewH, Color.Gray);
        var handle = new GameObject("Handle", track.RectTransform).AddComponent<Image>();
        var bar = track.GameObject.AddComponent<Scrollbar>();
        bar.HandleRect = handle.RectTransform;
        f.Scroll.VerticalScrollbar = bar;
        // The handle's rectangle is read only after these frames, since the drag has to start from
        // its laid out centre.
        f.Host.StepFrames(2);
        var h = handle.RectTransform.WorldRect;
        // Drag the handle from the top to the bottom of the track.
        f.Host.Drag(new Vector2(h.Center.X, h.Center.Y), new Vector2(h.Center.X, ViewY + ViewH + 50), steps: 6);
        f.Host.StepFrames(1);
        Assert.Equal(0f, bar.Value, 2);
        Assert.Equal(-(Rows * RowH - ViewH), f.ContentY, 1);
        Assert.Equal(0, f.Clicks.Sum());
    }

    [Fact]
    public void A_snap_back_that_begins_after_a_still_wait_starts_from_its_beginning()
    {
        // Pulled past its top (as content an answer changed is), once in a frame at the full rate and once in the
        // frame after a still window's wait: both first frames move it alike, by a frame's worth.
        float FirstStep(bool afterWait)
        {
            // A fixture of its own for each run, so the second starts from the same resting state
            // as the first.
            using var f = new Fixture();
            f.Host.StepFrames(10);
            f.Content.AnchoredPosition = new Vector2(0, 300);
            if (afterWait)
                Assert.True(f.Host.StepAsStillWindow() > 0.5);
            else
                f.Host.StepFrames(1);
            return f.ContentY;
        }
        var atFullRate = FirstStep(afterWait: false);
        // The first step must have begun the return from 300 without finishing it. Otherwise two
        // runs that stood still, or both jumped to 0, would also compare equal.
        Assert.InRange(atFullRate, 1f, 299f);
        Assert.Equal(atFullRate, FirstStep(afterWait: true), 2);
    }
}
