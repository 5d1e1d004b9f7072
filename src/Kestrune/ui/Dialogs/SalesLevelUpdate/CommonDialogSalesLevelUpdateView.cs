/*
 * Fills the dialog body with one entry per risen item, stacked in list order at a fixed row height
 * with a thin line between neighbours.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

public sealed class CommonDialogSalesLevelUpdateView : CommonDialogView<IReadOnlyList<SalesLevelUpData>>
{
    public const float RowHeight = 200f;

    public GameObject? RowParent { get; set; }
    public IReadOnlyList<SalesLevelUpEntryView> Rows => _rows;

    private readonly List<SalesLevelUpEntryView> _rows = [];

    public override void DisplayBody(IReadOnlyList<SalesLevelUpData>? body)
    {
        if (RowParent is null || body is null) return;
        for (var i = 0; i < body.Count; i++)
        {
            if (i > 0)
            {
                // The line straddles no row: for i = 1 it covers y 196 to 200, while the 190-high
                // entry centred at 300 starts at 205.
                var line = Ui.Rect(RowParent, "Line", new Vector2(400, i * RowHeight - 2), new Vector2(720, 4));
                Ui.Image(line, new Color(0.55f, 0.42f, 0.3f, 0.4f), raycastTarget: false);
            }
            var row = SalesLevelUpEntryView.Build(RowParent, new Vector2(400, i * RowHeight + RowHeight / 2f));
            row.Init(body[i]);
            _rows.Add(row);
        }
    }
}
