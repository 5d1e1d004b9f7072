/*
 * Shows one page of stored items in a fixed set of cells and passes taps on. Init hooks up the
 * cells once, so they must be in place before it runs; UpdateList then only swaps what they show.
 * CellItems links the two, since a tap looks up the item its cell holds at that moment.
 */
using System.Globalization;
using Kestrune.Masterdata;

namespace Kestrune.Alchemy;

public sealed class AlchemyItemStorageView : View
{
    public List<AlchemyWidgets.TapRow> Cells { get; } = [];
    public KSButton? PreviousButton { get; set; }
    public KSButton? NextButton { get; set; }
    public Text? PageText { get; set; }
    public Text? EmptyText { get; set; }
    public KSButton? ReturnButton { get; set; }
    public List<(ItemType Filter, KSButton Button)> CategoryButtons { get; } = [];
    /// <summary>
    /// Runs parallel to Cells; null marks a cell without an item on the current page.
    /// </summary>
    public AlchemyItemData?[] CellItems { get; private set; } = [];
    public Action<AlchemyItemData>? OnSelectItem { get; set; }

    public override void Init()
    {
        CellItems = new AlchemyItemData?[Cells.Count];
        for (var i = 0; i < Cells.Count; i++)
        {
            // A copy for the closure: the loop variable is shared, so at tap time it would equal
            // Cells.Count for each cell.
            var index = i;
            Cells[i].Button.OnClick.AddListener(() =>
            {
                if (CellItems[index] is { } item) OnSelectItem?.Invoke(item);
            });
        }
    }

    public void SelectCategory(ItemType filter)
    {
        foreach (var (f, button) in CategoryButtons) button.ShowChosen(f == filter);
    }

    public void UpdateList(IReadOnlyList<AlchemyItemData> page, int pageIndex, int pages)
    {
        for (var i = 0; i < Cells.Count; i++)
        {
            var cell = Cells[i];
            // A short last page leaves cells over: with 14 items, page index 1 fills two cells and
            // hides ten.
            var item = i < page.Count ? page[i] : null;
            CellItems[i] = item;
            cell.Root.SetActive(item is not null);
            if (item is null) continue;
            cell.Main.Value = AlchemyRecipeData.ItemName(item.Id);
            cell.ShowItem(item.Id, dimmed: item.OwnedItemCount <= 0);
            cell.Detail.Value = Texts.Format("ui_alchemy_count_format", item.OwnedItemCount.ToString(CultureInfo.InvariantCulture));
            cell.Main.Color = item.OwnedItemCount > 0 ? Theme.Ink : Theme.SoftInk;
            cell.Fill.Color = item.OwnedItemCount <= 0 ? Theme.RowFillDimmed
                : item.ItemType == ItemType.Ingredient ? Color.Lerp(Theme.RowFill, AlchemyWidgets.ElementColor(item.ElementType), 0.3f)
                : Theme.RowFill;
            cell.FitTexts();
        }
        if (PageText is not null) PageText.Value = Texts.Format("ui_alchemy_page_format", pageIndex + 1, pages);
        if (EmptyText is not null) EmptyText.GameObject.SetActive(page.Count == 0);
        // The index starts at 0, so a single page greys out both buttons.
        PreviousButton?.SetIsGrayOut(pageIndex == 0);
        NextButton?.SetIsGrayOut(pageIndex >= pages - 1);
    }
}
