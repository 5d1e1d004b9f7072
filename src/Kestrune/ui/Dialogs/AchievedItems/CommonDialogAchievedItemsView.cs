/*
 * Lays out the received items in a two-column grid when the dialog body is displayed. Each entry
 * becomes an item view under RowParent, which the scene must set beforehand, and the counters
 * record the rows and separators built along the way.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

public sealed class CommonDialogAchievedItemsView : CommonDialogView<CommonDialogAchievedItemsArgs>
{
    /// <summary>Tall enough for a two-line item name above the next row's separator.</summary>
    public const float RowHeight = 250f;

    public GameObject? RowParent { get; set; }
    public Text? ItemAchievedText { get; set; }
    public IReadOnlyList<RewardItemWithNameView> ItemViews => _items;
    public int RowCount { get; private set; }
    public int SeparatorCount { get; private set; }

    private readonly List<RewardItemWithNameView> _items = [];

    public override void DisplayBody(CommonDialogAchievedItemsArgs body)
    {
        if (ItemAchievedText is not null)
        {
            // Only a null title falls back to the localized heading; an empty one is shown as
            // given.
            ItemAchievedText.Value = body.Title ?? Texts.Get("achieved_items_text");
        }
        if (RowParent is null)
        {
            throw new InvalidOperationException("set row prefab");
        }
        // A default args struct skips its constructor and holds a null list, which is treated as
        // no items.
        var items = body.AchievedItems ?? [];
        for (var i = 0; i < items.Count; i++)
        {
            var row = i / 2;
            if (i % 2 == 0)
            {
                RowCount++;
                if (i > 0)
                {
                    var line = Ui.Rect(RowParent, "Separator", new Vector2(400, row * RowHeight - 4), new Vector2(700, 4));
                    Ui.Image(line, new Color(0.55f, 0.42f, 0.3f, 0.4f), raycastTarget: false);
                    SeparatorCount++;
                }
            }
            var info = items[i];
            // A last item alone in its row is centred: three items get x = 220, 580 and 400, while
            // four get 220, 580, 220 and 580.
            var x = items.Count - i == 1 && i % 2 == 0 ? 400f : i % 2 == 0 ? 220f : 580f;
            var view = ItemViewBuilder.Build<RewardItemWithNameView>(RowParent, "Item", new Vector2(x, row * RowHeight + RowHeight / 2f), 150f);
            var item = BaseItemInstanceProvider.GetBaseItemInstance(info.ItemType, info.Id);
            view.Init(item, info.NumberOfItems, info.IsNew);
            if (item is AlchemyItemData alchemy)
            {
                // Only alchemy items open the detail dialog on a long press.
                view.ItemDetailButton?.AddLongPressListener(() => CommonDialogItemDetailModel.Display(alchemy));
            }
            _items.Add(view);
        }
    }
}
