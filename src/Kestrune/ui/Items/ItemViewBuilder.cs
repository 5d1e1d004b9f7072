/*
 * Assembles the object tree of an item view and hands its pieces to the view's properties. The
 * common pieces are made for every T, while type tests add the button, grade, name and NEW badge
 * only to views that can hold them. The result is an empty shell: the caller still has to fill it,
 * for instance through Init.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>Builds the item views in code: an icon tile with count, name, grade, rare glow and NEW mark.</summary>
public static class ItemViewBuilder
{
    public static T Build<T>(GameObject parent, string name, Vector2 centre, float size, bool withName = true) where T : ItemBaseView, new()
    {
        // With a size of 200 and a name, the root is 240 by 256; the tile fills the top 200 and
        // the name is centred at 228. Without a name the height is 200.
        var height = withName ? size + 56 : size;
        var root = Ui.Rect(parent, name, centre, new Vector2(size + 40, height));
        var view = root.AddComponent<T>();
        var tile = Ui.Rect(root, "Tile", new Vector2((size + 40) / 2f, size / 2f), new Vector2(size, size));
        Ui.Panel(tile, Theme.RowFill);
        // Built before the icon, so the glow lies behind it. It starts hidden until a rare item is
        // shown.
        var rare = Ui.Stretched(tile, "Rare");
        Ui.Panel(rare, new Color(1f, 0.85f, 0.3f, 0.55f), raycastTarget: false);
        rare.SetActive(false);
        view.RareItemAnimation = rare;
        var icon = Ui.Rect(tile, "Icon", new Vector2(size / 2f, size / 2f), new Vector2(size * 0.8f, size * 0.8f));
        view.ItemIcon = Ui.Image(icon, Color.White, raycastTarget: false);
        view.ItemIcon.PreserveAspect = true;
        var count = Ui.Rect(tile, "Count", new Vector2(size / 2f, size - 22), new Vector2(size - 8, 40));
        view.ItemCountText = Ui.Label(count, "Text", "", 26, Theme.Ink, TextAnchor.MiddleRight);
        view.ItemCountText.Wrap = false;
        view.ItemCountText.Bold = true;
        if (view is ItemWithNameView named)
        {
            // The button sits on the tile, so the glow, icon, grade and badge pictures above it do
            // not take raycasts.
            named.ItemDetailButton = tile.AddComponent<KSButton>();
            var grade = Ui.Rect(tile, "Grade", new Vector2(24, 24), new Vector2(48, 48));
            named.GradeView = grade.AddComponent<GradeView>();
            named.GradeView.GradeImage = Ui.Image(grade, Color.White, raycastTarget: false);
            // Stays hidden until SetGrade receives a grade other than 0.
            grade.SetActive(false);
            if (withName)
            {
                var label = Ui.Rect(root, "Name", new Vector2((size + 40) / 2f, size + 28), new Vector2(size + 40, 52));
                named.ItemNameText = Ui.Label(label, "Text", "", 28, Theme.Ink);
            }
        }
        if (view is ItemWithNameAndNewView withNew)
        {
            var badge = Ui.Rect(tile, "New", new Vector2(size - 30, 18), new Vector2(70, 34));
            Ui.Panel(badge, new Color(0.9f, 0.25f, 0.25f), raycastTarget: false);
            Ui.Label(badge, "Text", "NEW", 24, Color.White).Bold = true;
            // The badge starts hidden; the view switches it through NewImage.
            badge.SetActive(false);
            withNew.NewImage = badge;
        }
        // Over the tile's marks, last: the kit's disabled look.
        if (view is ItemWithNameView { ItemDetailButton: { } detail }) detail.WithGreyOut();
        return view;
    }
}
