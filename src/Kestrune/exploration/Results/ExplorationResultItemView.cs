/*
 * Builds one cell of the results grid by adding its parts from back to front, so each later part
 * draws over the earlier ones: rare glow, frame, icon, count, NEW mark and grey-out veil.
 * ExplorationResultsView.BuildItemSequence hides the returned cell until its turn to pop in.
 */
using Kestrune.Api;
using System.Globalization;
using System.Numerics;

namespace Kestrune;

/// <summary>One found item: icon, count from 2 on, NEW mark, rare glow; a long press opens its detail.</summary>
public static class ExplorationResultItemView
{
    public static readonly Vector2 CellSize = new(150, 150);

    public static GameObject Build(GameObject parent, int itemId, long count, bool isNew, bool isRare)
    {
        var cell = Ui.Child(parent, "Item" + itemId.ToString(CultureInfo.InvariantCulture));
        cell.Transform.SizeDelta = CellSize;
        if (isRare)
        {
            // Being 16 units larger than the cell and lying behind the frame, the glow shows as an
            // 8-unit rim on each side.
            var glow = Ui.Rect(cell, "Rare", CellSize / 2f, CellSize + new Vector2(16, 16));
            Ui.Panel(glow, Color.FromHex("#FFD54A"), raycastTarget: false);
        }
        Ui.Panel(Ui.Rect(cell, "Frame", CellSize / 2f, CellSize), Theme.RowFill, raycastTarget: false);
        var icon = Ui.Rect(cell, "Icon", CellSize / 2f, CellSize - new Vector2(24, 24));
        Ui.Image(icon, Color.White).Sprite = ItemIconService.GetItemIcon(itemId);
        var button = icon.AddComponent<KSButton>();
        button.AddLongPressListener(() => CommonDialogItemDetailModel.Display(itemId));
        if (count >= 2)
        {
            // The label sits in the lower right corner and is right-aligned, so longer numbers
            // grow to the left, over the icon.
            Ui.Label(Ui.Rect(cell, "Count", new Vector2(110, 130), new Vector2(70, 36)), "Count", count.ToString(CultureInfo.InvariantCulture),
                Theme.FontSize.Small, Theme.Ink, TextAnchor.MiddleRight);
        }
        if (isNew)
        {
            var mark = Ui.Rect(cell, "New", new Vector2(40, 18), new Vector2(74, 34));
            Ui.Panel(mark, Theme.Danger, raycastTarget: false);
            Ui.TextLabel(mark, "ui_new", Theme.FontSize.Small, Color.White, wrap: false);
        }
        // Last, so the veil lies over the count and the mark too.
        button.WithGreyOut(over: cell);
        return cell;
    }
}
