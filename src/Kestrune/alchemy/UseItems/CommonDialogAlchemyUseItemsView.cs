/*
 * Lays out the ingredients of the items-to-use dialog under RowParent, which the scene has to set
 * before a body is displayed. DisplayBody takes the entries in order, left then right, and records
 * each with its widgets in Entries, along with the row and line counts. It adds to what is already
 * there without clearing, so it relies on getting one body per view.
 */
using System.Numerics;

namespace Kestrune.Alchemy;

/// <summary>The ingredients two to a row, a line between rows; each shows its owned count before → after. A long
/// press on an ingredient opens its details.</summary>
public sealed class CommonDialogAlchemyUseItemsView : CommonDialogView<CommonDialogAlchemyUseItemsArgs>
{
    /// <summary>
    /// The step from one row's top to the next; within a row the icon's centre is 90 down and the
    /// change text's 220 down.
    /// </summary>
    public const float RowHeight = 230f;

    public GameObject? RowParent { get; set; }
    public IReadOnlyList<(ItemCountChangeArgs Args, ItemWithNameView Item, Text Change)> Entries => _entries;
    public int RowCount { get; private set; }
    public int LineCount { get; private set; }

    private readonly List<(ItemCountChangeArgs, ItemWithNameView, Text)> _entries = [];

    public override void DisplayBody(CommonDialogAlchemyUseItemsArgs? body)
    {
        if (body is null) return;
        if (RowParent is null) throw new InvalidOperationException("The items-to-use dialog has no row parent.");
        var rows = body.ItemCountChanges;
        for (var i = 0; i < rows.Count; i++)
        {
            // Two entries share a row: entry 3 falls in row 1, right column, with its icon centred
            // at x 600, y 230 + 90 = 320.
            var row = i / 2;
            if (i % 2 == 0)
            {
                RowCount++;
                // The line goes above each row but the first, so there is one line fewer than
                // rows.
                if (i > 0)
                {
                    Ui.Image(Ui.Rect(RowParent, "Line", new Vector2(400f, row * RowHeight - 4f), new Vector2(700f, 4f)), new Color(0.55f, 0.42f, 0.3f, 0.4f), raycastTarget: false);
                    LineCount++;
                }
            }
            var entry = rows[i];
            var x = i % 2 == 0 ? 200f : 600f;
            var y = row * RowHeight + 90f;
            var view = ItemViewBuilder.Build<ItemWithNameView>(RowParent, "Entry" + i, new Vector2(x, y), 140f);
            view.Init(entry.ItemData, 0);
            // The change below says the counts; the icon's own count would only read 0.
            view.ItemCountText?.GameObject.SetActive(false);
            var change = Ui.Label(Ui.Rect(RowParent, "Change" + i, new Vector2(x, y + 130f), new Vector2(380f, 56f)), "Text",
                Texts.Format("alchemy_item_use_format", entry.OwnedCountBefore, entry.OwnedCountAfter), Theme.FontSize.Body, Theme.Ink);
            change.Bold = true;
            var item = entry.ItemData;
            view.ItemDetailButton?.AddLongPressListener(() => CommonDialogItemDetailModel.Display(item));
            _entries.Add((entry, view, change));
        }
    }
}
