/*
 * Shows the currency-use dialog's text and one use per row. CurrencyRows.Find gives default for a
 * null dictionary or an absent key, so a row without an entry still gets a value.
 */
using Kestrune.Engine;

namespace Kestrune;

public sealed class CommonDialogCurrencyUseView : CommonDialogView<CommonDialogCurrencyUseArgs>
{
    public Text? DialogText { get; set; }
    public CurrencyRowView[] Rows { get; set; } = [];

    public override void DisplayBody(CommonDialogCurrencyUseArgs? body)
    {
        if (body is null) return;
        if (DialogText is not null) DialogText.Value = body.DialogText;
        for (var i = 0; i < Rows.Length && i < CurrencyRows.All.Count; i++)
        {
            Rows[i].ShowUse(CurrencyRows.All[i].Find(body.CurrencyUseDictionary, body.TicketUseDictionary));
        }
        CurrencyRowView.Stack(Rows);
    }
}
