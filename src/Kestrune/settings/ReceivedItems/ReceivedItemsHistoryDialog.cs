/*
 * Shows the items a player has received as a scrolling list in a panel over the menu. Build
 * creates the panel, list, empty text and close button once; Show and Hide then only switch the
 * object on and off. DisplayPresentHistory replaces the rows and can be called again with new
 * data. Showing the dialog does not fetch or refresh anything, so the caller supplies the list.
 */
using System.Numerics;
using Kestrune.Api.ResponseSchema;
using ReceivedItem = Kestrune.Api.ResponseSchema.ReceivedItemsHistoryResponse.ReceivedItem;

namespace Kestrune.Settings;

/// <summary>The received-items history over the settings menu: newest first, each thing with its tile (a long press on a
/// crafted item opens its details), count, message and date, or the expired mark.</summary>
public sealed class ReceivedItemsHistoryDialog : ScriptBehaviour
{
    /// <summary>Above the persistent bars (the footer), under the common dialogs.</summary>
    public const int SortingOrder = 250;
    /// <summary>
    /// The distance from one row's start to the next, gap included: rows are built 170 - 12 = 158
    /// high and the list puts 12 between them.
    /// </summary>
    private const float RowHeight = 170f;
    private const float RowGap = 12f;
    private static readonly Vector2 PanelSize = new(960f, 1400f);

    public ScrollColumn? List { get; set; }
    public Text? EmptyText { get; set; }
    public KSButton? CloseButton { get; set; }

    public int RowCount { get; private set; }

    public bool IsShown => GameObject.ActiveSelf;

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// Without a List this returns at once, leaving RowCount, Rows and the empty text as they were.
    /// The sort is stable, so items with the same received_at keep their incoming order.
    /// </summary>
    public void DisplayPresentHistory(IReadOnlyList<ReceivedItem> list)
    {
        if (List is null)
        {
            return;
        }
        List.Clear();
        var rows = list.OrderByDescending(r => r.received_at).ToList();
        _rows.Clear();
        foreach (var item in rows)
        {
            var row = ReceiveHistoryItemView.CreateRow<ReceiveHistoryItemView>(List.Content.GameObject, PanelSize.X - 100f, RowHeight - RowGap, 20f,
                dimmed: item.category == ReceivedPresentCategory.Expired);
            row.Init(BaseItemInstanceProvider.GetBaseItemInstance(item.received_item_type, item.received_item_id), item.received_item_num,
                item.message ?? "", ReceiveHistoryItemView.FormatDate(item.received_at), item.category == ReceivedPresentCategory.Expired);
            _rows.Add(row);
        }
        RowCount = rows.Count;
        List.Refresh();
        EmptyText?.GameObject.SetActive(rows.Count == 0);
    }

    /// <summary>The rows shown, newest first.</summary>
    public IReadOnlyList<ReceiveHistoryItemView> Rows => _rows;

    private readonly List<ReceiveHistoryItemView> _rows = [];

    public static ReceivedItemsHistoryDialog Build(GameObject parent)
    {
        var root = Ui.Stretched(parent, "ReceivedItemsHistory");
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        var overlay = Overlay.Build(root, "Overlay", new Vector2(540f, 960f), PanelSize);
        var panel = overlay.Panel;
        Ui.Header(panel, PanelSize.X, "ui_settings_received_items");

        // With a panel height of 1400 the list is 1070 high and centred at 685, so it spans 150 to
        // 1220 and stays clear of the close button centred at 1300.
        var list = ScrollColumn.Build(panel, "List", new Vector2(PanelSize.X / 2f, 150f + (PanelSize.Y - 330f) / 2f),
            new Vector2(PanelSize.X - 100f, PanelSize.Y - 330f), RowGap);
        var empty = Ui.TextLabel(list.List, "ui_received_items_empty", Theme.FontSize.Body, Theme.Ink);
        // Hidden until DisplayPresentHistory has found no rows, so the text does not claim an
        // empty history before the data is there.
        empty.GameObject.SetActive(false);

        var close = overlay.AddReturnButton(new Vector2(PanelSize.X / 2f, PanelSize.Y - 100f), "close");
        var dialog = root.AddComponent<ReceivedItemsHistoryDialog>();
        dialog.List = list;
        dialog.EmptyText = empty;
        dialog.CloseButton = close;
        close.OnClick.AddListener(dialog.Hide);
        return dialog;
    }
}
