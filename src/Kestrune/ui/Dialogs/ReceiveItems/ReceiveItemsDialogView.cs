/*
 * Shows received items in a scrolling overlay built directly on the canvas rather than loaded as a
 * dialog scene. Create builds the frame, the empty list and the OK button; DisplayReceivedItems
 * then fills the list and may be called again to replace its content. The caller sets OnConfirm
 * and closes the dialog with Hide.
 */
using System.Numerics;

namespace Kestrune;

/// <summary>
/// A dialog that lists any things and counts in rows of two (every row but the last shows its separator), with an
/// OK button. A long press on a crafted item opens its details.
/// </summary>
public sealed class ReceiveItemsDialogView : ScriptBehaviour
{
    public const int ItemsPerRow = 2;
    public const int SortingOrder = Theme.Order.StackedScreen + 60;
    public static readonly Vector2 PanelSize = new(900f, 1300f);
    public const float RowHeight = 250f;
    private const float TileSize = 150f;

    private ScrollColumn _receiveItemsGrid = null!;
    private readonly List<ReceiveItemsContentRowView> _rows = [];
    private readonly List<ItemWithNameView> _items = [];

    public KSButton OkButton { get; private set; } = null!;
    public Action? OnConfirm { get; set; }

    public IReadOnlyList<ReceiveItemsContentRowView> Rows => _rows;
    public IReadOnlyList<ItemWithNameView> Items => _items;

    public static ReceiveItemsDialogView Create(string titleKey = "achieved_items_text")
    {
        var overlay = Overlay.BuildOnCanvas("ReceiveItems", SortingOrder, new Vector2(540f, 960f), PanelSize);
        var view = overlay.Root.AddComponent<ReceiveItemsDialogView>();
        Ui.Header(overlay.Panel, PanelSize.X, titleKey);
        // With a 900 by 1300 panel the list is 840 by 900, centred at y = 610, so it spans 160 to
        // 1060 and ends above the button's top edge at 1125.
        var listSize = new Vector2(PanelSize.X - 60f, PanelSize.Y - 400f);
        view._receiveItemsGrid = ScrollColumn.Build(overlay.Panel, "Items", new Vector2(PanelSize.X / 2f, 160f + listSize.Y / 2f), listSize, 0f);
        view.OkButton = Ui.Button(overlay.Panel, "Ok", new Vector2(PanelSize.X / 2f, PanelSize.Y - 120f), new Vector2(400f, 110f),
            ButtonStyle.Primary, "common_dialog_ok");
        // Looks up OnConfirm at the click, so it can be set or changed after Create.
        view.OkButton.OnClick.AddListener(() => view.OnConfirm?.Invoke());
        return view;
    }

    /// <summary>
    /// Rejects null before clearing, so a bad call leaves the old list standing.
    /// </summary>
    public void DisplayReceivedItems(IEnumerable<KeyValuePair<BaseItemData, int>> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        _receiveItemsGrid.Clear();
        _rows.Clear();
        _items.Clear();
        DisplayItems(items, (view, entry) =>
        {
            view.Init(entry.Key, entry.Value);
            if (entry.Key is AlchemyItemData alchemy) view.ItemDetailButton?.AddLongPressListener(() => CommonDialogItemDetailModel.Display(alchemy));
        });
        _receiveItemsGrid.Refresh();
    }

    private void DisplayItems<T>(IEnumerable<T> entries, Action<ItemWithNameView, T> init)
    {
        // Falls back to the list's built width, 840, while the content has no positive width.
        var width = _receiveItemsGrid.Content.SizeDelta.X is > 0 and var w ? w : PanelSize.X - 60f;
        var count = 0;
        ReceiveItemsContentRowView? row = null;
        foreach (var entry in entries)
        {
            if (count % ItemsPerRow == 0)
            {
                // Turns on the separator of the previous row once a further row is known to exist.
                // Five items make three rows, with lines under the first two.
                row?.SetSeparatorVisible(true);
                row = ReceiveItemsContentRowView.Create(_receiveItemsGrid.Content.GameObject, width, RowHeight);
                _rows.Add(row);
            }
            // Centres an item in its half of the row: at width 840 the x values are 210 and 630.
            var x = (count % ItemsPerRow + 0.5f) * width / ItemsPerRow;
            var view = ItemViewBuilder.Build<ItemWithNameView>(row!.ContentObjectGroup, "Item", new Vector2(x, RowHeight / 2f), TileSize);
            init(view, entry);
            _items.Add(view);
            count++;
        }
    }

    /// <summary>
    /// Hides the overlay without destroying it or its rows.
    /// </summary>
    public void Hide() => GameObject.SetActive(false);
}
