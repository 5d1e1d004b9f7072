/*
 * Checks how transforms turn anchors, pivots, scale, rotation and parenting into world places, and
 * how sibling order decides which graphic is hit first. World coordinates start at the top left
 * with y growing downwards. Each test builds a small tree of GameObjects and compares positions or
 * rectangles worked out by hand, through AssertNear where rounding may creep in.
 */
using System.Numerics;
using Kestrune.Engine.Hosting;

namespace Kestrune.Engine.Tests;

public sealed class RectTransformTests : IDisposable
{
    /// <summary>
    /// Tests never pass the host on, yet it lives from before each test until Dispose, around the
    /// objects they create.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void AssertNear(Vector2 expected, Vector3 actual) => AssertNear(expected, new Vector2(actual.X, actual.Y));

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // Rotation goes through sines and cosines, so exact equality would fail on tiny rounding
        // errors; a hundredth of a unit is allowed.
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Anchors are fractions of the parent, and SizeDelta is added to the span between them. In the
    /// second row both anchors fall on (540, 310), and half of 100x50 is taken off for the pivot,
    /// giving (490, 285). In the third row the anchors span the whole parent, so the size is
    /// 1000-20 by 500-40, centred at the same point.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> world rect (x, y, w, h) inside a 1000x500 parent at (40, 60)
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 50f, 10f, 20f, 50f, 80f, 100f, 50f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 50f, 0f, 0f, 490f, 285f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -40f, 0f, 0f, 50f, 80f, 980f, 460f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100f, 100f, -10f, -10f, 930f, 450f, 100f, 100f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 80f, 0f, 0f, 40f, 60f, 1000f, 80f)]
    public void Anchors_pivot_and_size_place_the_rect_in_the_parent(
        float minX, float minY, float maxX, float maxY, float px, float py, float sw, float sh, float ax, float ay,
        float x, float y, float w, float h)
    {
        var parent = new GameObject("parent").Transform;
        parent.AnchorMin = parent.AnchorMax = Vector2.Zero;
        parent.Pivot = Vector2.Zero;
        parent.SizeDelta = new Vector2(1000, 500);
        parent.AnchoredPosition = new Vector2(40, 60);
        var child = new GameObject("child", parent).Transform;
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(px, py);
        child.SizeDelta = new Vector2(sw, sh);
        child.AnchoredPosition = new Vector2(ax, ay);

        Assert.Equal(new Rect(x, y, w, h), child.WorldRect);
    }

    [Fact]
    public void A_root_canvas_covers_the_reference_screen_with_origin_top_left()
    {
        var canvas = Ui.Canvas();
        Assert.Equal(new Rect(0, 0, 1080, 1920), canvas.Transform.WorldRect);
        // The given position is the centre of the box: 100-10 and 200-10 give the corner (90,
        // 190).
        var box = Ui.Box("b", canvas.Transform, new Vector2(100, 200), new Vector2(20, 20));
        Assert.Equal(new Rect(90, 190, 20, 20), box.RectTransform.WorldRect);
    }

    [Fact]
    public void Scale_and_rotation_compose_down_the_tree()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(500, 500, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalRotation = 90; // clockwise on screen: local +x points down
        var child = new GameObject("c", parent).Transform;
        child.LocalPosition = new Vector3(10, 0, 0);

        // The local offset (10, 0) doubles to (20, 0), turns to (0, 20) and is added to (500,
        // 500).
        AssertNear(new Vector2(500, 520), child.Position);
        Assert.Equal(new Vector3(2, 2, 1), child.LossyScale);
        AssertNear(new Vector2(10, 0), child.Parent!.WorldToLocal(new Vector2(500, 520)));
        Assert.True(child.ScreenToLocal(new Vector2(500, 520), out var local));
        AssertNear(Vector2.Zero, local);
    }

    [Fact]
    public void Reparenting_keeps_the_world_place_unless_told_not_to()
    {
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(100, 100, 0);
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(700, 300, 0);
        b.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var item = new GameObject("item", a).Transform;
        item.Position = new Vector3(150, 180, 0);

        // To stay in place under a parent of scale 0.5 at (700, 300), the item needs local scale 2
        // and local position (-1100, -240).
        item.SetParent(b, worldPositionStays: true);
        AssertNear(new Vector2(150, 180), item.Position);
        Assert.Equal(new Vector3(1, 1, 1), item.LossyScale);

        var localBefore = item.LocalPosition;
        // Now the local values are kept instead, so the item moves in the world.
        item.SetParent(a, worldPositionStays: false);
        Assert.Equal(localBefore, item.LocalPosition);
        Assert.Same(a, item.Parent);
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_decides_the_draw_and_hit_order()
    {
        var canvas = Ui.Canvas();
        var first = Ui.Box("first", canvas.Transform, new Vector2(540, 960), new Vector2(100, 100));
        var second = Ui.Box("second", canvas.Transform, new Vector2(540, 960), new Vector2(100, 100));
        var hits = new List<Kestrune.Engine.EventSystems.RaycastResult>();
        Kestrune.Engine.EventSystems.EventSystem.Current.RaycastAll(new Vector2(540, 960), hits);
        Assert.Equal("second", hits[0].GameObject!.Name);

        second.RectTransform.SetAsFirstSibling();
        Assert.Equal(0, second.RectTransform.GetSiblingIndex());
        // The list still holds the earlier hits, so the new results must replace them for "first"
        // to lead.
        Kestrune.Engine.EventSystems.EventSystem.Current.RaycastAll(new Vector2(540, 960), hits);
        Assert.Equal("first", hits[0].GameObject!.Name);
        first.RectTransform.SetSiblingIndex(0);
        Assert.Equal(["first", "second"], canvas.Transform.Children.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b", a).Transform;
        // Accepting this would make a loop, with a and b each the parent of the other.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
