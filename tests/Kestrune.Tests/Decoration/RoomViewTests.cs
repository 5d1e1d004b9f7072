/*
 * Builds the room on a canvas of its own inside a started shell and drives it through the room's
 * methods and simulated taps. Time passes when a test steps the host, so an animation is checked
 * by stepping its duration plus a small margin. Tests that tap a skeleton first wait for its
 * default animation, since it is not ready as soon as the design is set. Each test gets a fresh
 * shell and room, and disposing the shell ends both.
 */
using System.Numerics;
using Kestrune.Decoration;
using Kestrune.Engine;
using Kestrune.Masterdata;

namespace Kestrune.Tests.Decoration;

/// <summary>The room view on the started shell: its camera (drags kept inside the room, moves timed by distance),
/// its shelves, the wall decoration's place, tap-to-switch decorations and taps let through a drag surface.</summary>
[Collection(GameDataCollection.Name)]
public sealed class RoomViewTests : IDisposable
{
    /// <summary>
    /// A field initialiser, so the shell is running before the constructor builds the canvas in it.
    /// </summary>
    private readonly GameHost _shell = new();
    private readonly HomeDecorationsView _room;
    /// <summary>
    /// Kept so that a test can lay a further object over the room on the same canvas.
    /// </summary>
    private readonly GameObject _canvas;

    public RoomViewTests()
    {
        _canvas = Ui.Canvas("Room", 0);
        _room = HomeDecorationsScene.Build(_canvas, "Window", new Vector2(540, 560), new Vector2(1080, 710), RoomLayout.Shop, withShelves: true);
    }

    public void Dispose() => _shell.Dispose();

    /// <summary>
    /// Unlock level and shop level are both 1, so the decoration counts as unlocked.
    /// </summary>
    private static DecorationData Deco(int id, DecorationItemCategory category, AnimationType anim = AnimationType.None, bool forward = false) =>
        new(new DecoItem(id, category, 1, 0, DecorationEffectType.None, 0, 0, false, 1, true, anim, 1) { is_wall_deco_bring_forward = forward }, 1);

    /// <summary>
    /// The content moves against the camera, so camera position 500 is content position -500. The
    /// new position is the old one less the drag, held between 0 and 550: 500 + 200 = 700 becomes
    /// 550, 100 - 300 = -200 becomes 0, and 275 + 25 = 300 stays.
    /// </summary>
    [Theory]
    [InlineData(500f, -200f, 550f)] // a drag of 200 up from 500 stops at the room's bottom
    [InlineData(100f, 300f, 0f)]    // a drag down past the top stops at the top
    [InlineData(275f, -25f, 300f)]
    public void A_vertical_drag_moves_the_camera_inside_the_room(float from, float delta, float expected)
    {
        _room.Content!.AnchoredPosition = new Vector2(0, -from);
        _room.DragVertical(delta);
        Assert.Equal(expected, _room.CameraY, 3);
    }

    [Fact]
    public void A_camera_move_takes_its_share_of_the_move_time_and_a_category_goes_to_its_part()
    {
        // 275 is half of the 550 the camera can travel, so the way to the top should take half the
        // move time. A move with a fixed duration would still be under way at the first check.
        _room.Content!.AnchoredPosition = new Vector2(0, -275);
        _room.FocusOnRoomPart(HomeDecorationsView.CameraPosition.RoomTop);
        _shell.Host.Step(HomeDecorationsView.ScreenMoveDurationSecs / 2 + 0.05f);
        Assert.Equal(0f, _room.CameraY, 1);
        // Carpets belong to the lower part of the room and windows to the upper. These moves cover
        // the full height and so get the full duration.
        _room.SelectCategory(DecorationItemCategory.Carpet);
        _shell.Host.Step(HomeDecorationsView.ScreenMoveDurationSecs + 0.05f);
        Assert.Equal(HomeDecorationsView.CameraYPositionRoomBottom, _room.CameraY, 1);
        _room.SelectCategory(DecorationItemCategory.Window);
        _shell.Host.Step(HomeDecorationsView.ScreenMoveDurationSecs + 0.05f);
        Assert.Equal(0f, _room.CameraY, 1);
    }

    [Theory]
    [InlineData(15, 12)]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    public void At_most_twelve_shelves_show(int count, int shown)
    {
        _room.ShelfDisplay!.SetVisibleShelfNumber(count);
        Assert.Equal(shown, _room.ShelfDisplay.VisibleShelfCount);
    }

    [Fact]
    public void A_set_decoration_flashes_white_only_with_highlighting_and_a_shelf_blinks_by_its_number()
    {
        _room.SetIsHighlightEnabled(true);
        _room.SetDecoItemDesign(Deco(11, DecorationItemCategory.Floor));
        // The same object is read after the second design is set, so the test relies on the slot
        // keeping its static decoration when the design changes.
        var floor = _room.DecorationDictionary[DecorationItemCategory.Floor].Slot.StaticDecoration!;
        Assert.True(floor.FillColor.A > 0.9f);
        _shell.Host.Step(DecorationExtensions.HighlightDurationSecs + 0.1f);
        Assert.Equal(0f, floor.FillColor.A, 2);
        _room.SetIsHighlightEnabled(false);
        _room.SetDecoItemDesign(Deco(12, DecorationItemCategory.Floor));
        Assert.Equal(0f, floor.FillColor.A, 2);

        // Shelf numbers start at 1 while the image list starts at 0, so number 1 lights image 0
        // and leaves image 1 alone.
        _room.ShelfDisplay!.BlinkShelfWithId(1);
        Assert.True(_room.ShelfDisplay.ShelfImages[0].FillColor.A > 0.9f);
        Assert.Equal(0f, _room.ShelfDisplay.ShelfImages[1].FillColor.A, 2);
        // Resetting ends the blink at once: no time is stepped before the check.
        _room.SetAllDecorationsToDefaultShader();
        Assert.Equal(0f, _room.ShelfDisplay.ShelfImages[0].FillColor.A, 2);
    }

    [Fact]
    public void A_wall_decoration_brought_forward_moves_in_front_and_the_next_one_goes_back()
    {
        // A higher sibling index is drawn later and so lies in front. The counter serves as the
        // reference, and the second design, without the flag, must bring the slot back behind it.
        var slot = _room.DecorationDictionary[DecorationItemCategory.WallDeco].Slot.GameObject.Transform;
        var counter = _room.DecorationDictionary[DecorationItemCategory.Counter].Slot.GameObject.Transform;
        _room.SetDecoItemDesign(Deco(21, DecorationItemCategory.WallDeco, forward: true));
        Assert.True(slot.GetSiblingIndex() > counter.GetSiblingIndex());
        _room.SetDecoItemDesign(Deco(22, DecorationItemCategory.WallDeco));
        Assert.True(slot.GetSiblingIndex() < counter.GetSiblingIndex());
    }

    [Fact]
    public void A_tap_to_switch_decoration_alternates_its_animations_and_another_ignores_taps()
    {
        var slot = (TappableDecorationObject)_room.DecorationDictionary[DecorationItemCategory.SmallDecoItem].Slot;
        _room.SetDecoItemDesign(Deco(31, DecorationItemCategory.SmallDecoItem, AnimationType.TapToSwitch));
        // The button does nothing visible until the skeleton plays its default animation, so a tap
        // before this point could not be judged.
        _shell.WaitUntil(() => slot.AnimatedDecoration!.CurrentAnimationName == DecorationObject.DefaultAnimationName, "the skeleton");
        _shell.Host.Step(0.2f);
        _shell.TapAndSettle(slot.Button!, 0.1f);
        Assert.Equal(TappableDecorationObject.TapAnimationName, slot.AnimatedDecoration!.CurrentAnimationName);
        _shell.TapAndSettle(slot.Button!, 0.1f);
        Assert.Equal(DecorationObject.DefaultAnimationName, slot.AnimatedDecoration.CurrentAnimationName);

        _room.SetDecoItemDesign(Deco(32, DecorationItemCategory.SmallDecoItem, AnimationType.Animated));
        _shell.Host.Step(0.2f);
        Assert.False(slot.IsTapToSwitch);
        // The button is switched off for a decoration that merely animates, so it cannot catch
        // taps there.
        Assert.False(slot.Button!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_drag_surface_presses_the_button_beneath_but_not_one_that_ends_a_drag()
    {
        var slot = (TappableDecorationObject)_room.DecorationDictionary[DecorationItemCategory.SmallDecoItem].Slot;
        _room.SetDecoItemDesign(Deco(41, DecorationItemCategory.SmallDecoItem, AnimationType.TapToSwitch));
        _shell.WaitUntil(() => slot.AnimatedDecoration!.CurrentAnimationName == DecorationObject.DefaultAnimationName, "the skeleton");
        // Has the same centre and size as the room's window and is added after it, so it covers
        // the button. The fully transparent image gives it an area that can be hit.
        var surface = Ui.Rect(_canvas, "Dragger", new Vector2(540, 560), new Vector2(1080, 710));
        Ui.Image(surface, new Color(1, 1, 1, 0f));
        var dragger = surface.AddComponent<DecorationDragger>();
        _shell.Host.Step(0.2f);
        _shell.TapAndSettle(slot.Button!, 0.1f);
        Assert.Equal(TappableDecorationObject.TapAnimationName, slot.AnimatedDecoration!.CurrentAnimationName);

        // The click position is the button's centre, so the drag begun just before is what must
        // hold it back. Had the click gone through, the animation would have switched from the tap
        // one back to the default.
        dragger.OnBeginDrag(new Kestrune.Engine.EventSystems.PointerEventData());
        dragger.OnPointerClick(new Kestrune.Engine.EventSystems.PointerEventData { Position = slot.Button!.RectTransform.WorldRect.Center });
        Assert.Equal(TappableDecorationObject.TapAnimationName, slot.AnimatedDecoration.CurrentAnimationName);
    }
}
