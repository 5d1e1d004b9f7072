/*
 * Assembles a room as a tree of objects: a masked window, a content rectangle as large as the
 * layout, one slot per layout entry and, on request, the shelves. Build adds the slots in the
 * layout's order, because sibling order decides what covers what, and BuildSlot gives each one a
 * still picture and an animated figure. The finished HomeDecorationsView receives the slots, the
 * wall decoration's two sibling indices and the shelves. Slots and shelves start hidden, so
 * designs must be set afterwards.
 */
using System.Numerics;
using Kestrune.Engine.Drawing;
using Kestrune.Engine.Skeletal;
using Kestrune.Masterdata;

namespace Kestrune.Decoration;

/// <summary>Builds a room view: its slots in the layout's draw order, the shelves in three rows of four, and the
/// content the camera moves.</summary>
public static class HomeDecorationsScene
{
    /// <summary>The counter and what stands on it go into <paramref name="front"/> when given (the home draws its
    /// shopkeeper between the wall and the counter); that group must share the room's top-left corner.</summary>
    public static HomeDecorationsView Build(GameObject parent, string name, Vector2 centre, Vector2 windowSize, RoomLayout layout, bool withShelves,
        GameObject? front = null)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var window = Ui.Rect(parent, name, centre, windowSize);
        window.AddComponent<RectMask>();
        var content = Ui.Rect(window, "Room", layout.Size / 2f, layout.Size);
        // Anchors and pivot sit at zero so that an anchored position of zero shows the room's top;
        // the view then moves the camera by changing only y.
        content.Transform.AnchorMin = content.Transform.AnchorMax = Vector2.Zero;
        content.Transform.Pivot = Vector2.Zero;
        content.Transform.AnchoredPosition = Vector2.Zero;
        var view = window.AddComponent<HomeDecorationsView>();
        view.Content = content.Transform;
        foreach (var (category, slotCentre, size) in layout.Slots)
        {
            var inFront = front is not null && category is DecorationItemCategory.Counter or DecorationItemCategory.SmallDecoItem;
            view.Slots[category] = BuildSlot(inFront ? front! : content, category, slotCentre, size);
        }
        var wallDeco = view.Slots[DecorationItemCategory.WallDeco].GameObject.Transform;
        view.WallDecoSiblingIndexDefault = wallDeco.GetSiblingIndex();
        // In the Shop layout the wall decoration is slot 4 and the ornament slot 7, counted from
        // 0, so the forward index draws the wall decoration over the counter as well.
        view.WallDecoSiblingIndexForward = view.Slots[DecorationItemCategory.SmallDecoItem].GameObject.Transform.GetSiblingIndex();
        if (withShelves)
        {
            var shelves = Ui.Stretched(content, "Shelves").AddComponent<DecorationShelfDisplayView>();
            // Stops at the lower limit: Shop has 4 x 3 = 12 centres, while Home has none and gets
            // no shelf images.
            for (var i = 0; i < DecorationShelfDisplayView.TotalShelfNumber && i < layout.ShelfCentres.Count; i++)
            {
                var shelf = Ui.Rect(shelves.GameObject, "Shelf" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), layout.ShelfCentres[i], layout.ShelfSize);
                var image = shelf.AddComponent<FillColorImage>();
                image.RaycastTarget = false;
                image.Sprite = KitArt.RaisedPanel;
                image.Type = ImageType.Sliced;
                shelves.AddShelf(image);
                shelf.SetActive(false);
            }
            view.ShelfDisplay = shelves;
        }
        // Must follow the slot loop, because it copies Slots into the view's own dictionary and
        // hides each one.
        view.InitDecorationItemDictionary();
        return view;
    }

    private static DecorationObject BuildSlot(GameObject content, DecorationItemCategory category, Vector2 centre, Vector2 size)
    {
        var go = Ui.Rect(content, category.ToString(), centre, size);
        DecorationObject slot = category == DecorationItemCategory.SmallDecoItem || category == DecorationItemCategory.WallDeco
            ? go.AddComponent<TappableDecorationObject>()
            : go.AddComponent<DecorationObject>();
        slot.IsSurface = category is DecorationItemCategory.Wallpaper or DecorationItemCategory.Floor or DecorationItemCategory.Counter
            or DecorationItemCategory.Carpet;
        var still = Ui.Stretched(go, "Still").AddComponent<FillColorImage>();
        still.RaycastTarget = false;
        still.PreserveAspect = !slot.IsSurface;
        slot.StaticDecoration = still;
        // The holder is centred on the slot's bottom edge: a slot of 220 by 200 puts it at (110,
        // 200) with a scale of 200 / 170, about 1.18.
        var animatedHolder = Ui.Rect(go, "Animated", new Vector2(size.X / 2f, size.Y), new Vector2(size.X, 20));
        var animated = animatedHolder.AddComponent<SkeletonGraphic>();
        animated.Scale = Math.Min(size.X, size.Y) / 170f;
        animated.RaycastTarget = false;
        slot.AnimatedDecoration = animated;
        if (slot is TappableDecorationObject tappable)
        {
            // Added last so that it lies over both pictures. The transparent image gives the
            // button an area to hit, and it stays inactive until something turns it on.
            var tap = Ui.Stretched(go, "Tap");
            Ui.Image(tap, new Color(1, 1, 1, 0f));
            tappable.Button = tap.AddComponent<KSButton>().WithDimmedLook(go);
            tap.SetActive(false);
        }
        slot.HideItem();
        return slot;
    }
}
